#!/usr/bin/env bash
# Plays SeaSweep. Without --server the game starts its own server on loopback with SQLite.
# Options: --frames N, --screenshot PATH, --data DIR, --server URL, --autoplay SECONDS, --seed N, --tour DIR, --width W --height H, --frame-stats, --render-scale K
set -euo pipefail
cd "$(dirname "$0")"
. scripts/need.sh
need_dotnet
need_packages libgl1 libgl1-mesa-dri fonts-nanum fontconfig libasound2 xdg-utils || exit 1
dotnet build src/SeaSweep.Desktop -c Release -v quiet -nologo -clp:NoSummary >/dev/null
exec dotnet src/SeaSweep.Desktop/bin/Release/net10.0/SeaSweep.Desktop.dll "$@"
