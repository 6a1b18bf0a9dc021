#!/usr/bin/env bash
# Plays SeaSweep. Without --server the game starts its own server on loopback with SQLite.
# Options: see ./run.sh --help (or README.md).
# The game is built only when a file under src/ (or the build settings, package versions or editor rules) changed since the last build.
set -euo pipefail
cd "$(dirname "$0")"
. scripts/need.sh
need_dotnet
need_packages libgl1 libgl1-mesa-dri libasound2 libx11-6 xdg-utils || exit 1
out=src/SeaSweep.Desktop/bin/Release/net10.0
stamp=src/SeaSweep.Desktop/bin/Release/run.sh-built
changed() {
  [ -f "$stamp" ] && [ -f "$out/SeaSweep.Desktop.dll" ] || return 0
  # bin/ and obj/ are the build's own output; anything else newer than the last build counts.
  [ -n "$(find src Directory.Build.props Directory.Packages.props .editorconfig \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  # The stamp's time is the build's start: a file saved while it runs is seen next time.
  mkdir -p "$(dirname "$stamp")"
  touch "$stamp.new"
  if ! log=$(dotnet build src/SeaSweep.Desktop -c Release -v quiet -nologo -clp:NoSummary 2>&1); then
    echo "$log" >&2
    echo "run.sh: the game did not build" >&2
    exit 1
  fi
  mv "$stamp.new" "$stamp"
fi
exec dotnet "$out/SeaSweep.Desktop.dll" "$@"
