#!/usr/bin/env bash
# Makes the builds a player downloads: self-contained (no .NET needed on the player's machine), with
# the window library's native files, one folder and one archive per platform under dist/.
#   scripts/package.sh                 # linux-x64 win-x64 osx-x64 osx-arm64
#   scripts/package.sh linux-x64       # only these
#   SEASWEEP_DIST=/some/dir scripts/package.sh ...
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/need.sh
need_dotnet

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-x64 osx-arm64)
dist="${SEASWEEP_DIST:-dist}"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/SeaSweep.Desktop/SeaSweep.Desktop.csproj | head -n 1)
version=${version:-1.0.0}
mkdir -p "$dist"

for rid in "${targets[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "package.sh: unknown platform \"$rid\" (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2;; esac
  name="SeaSweep-$version-$rid"
  out="$dist/$name"
  rm -rf "$out"
  echo "package.sh: $rid -> $out" >&2
  dotnet publish src/SeaSweep.Desktop -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v quiet -nologo >&2
  case "$rid" in
    win-*) exe="SeaSweep.Desktop.exe" ;;
    *) exe="SeaSweep.Desktop"; chmod +x "$out/$exe" ;;
  esac
  [ -e "$out/$exe" ] || { echo "package.sh: $out/$exe is missing" >&2; exit 1; }
  # The name a player looks for, next to the program itself.
  case "$rid" in
    win-*) printf '@echo off\r\nstart "" "%%~dp0%s" %%*\r\n' "$exe" > "$out/SeaSweep.cmd" ;;
    *) printf '#!/bin/sh\nexec "$(dirname "$0")/%s" "$@"\n' "$exe" > "$out/SeaSweep"; chmod +x "$out/SeaSweep" ;;
  esac
  ( cd "$dist" && rm -f "$name.tar.gz" && tar -czf "$name.tar.gz" "$name" )
  echo "$out"
done
