#!/usr/bin/env bash
# Start-up of the real window under Xvfb for a returning player: one run makes the data folder,
# then RUNS whole-process runs of --frames N print the medians of the time to the first frame
# (process start to the end of the first frame, from --frame-stats) and of the whole run.
# Usage: bench/startup.sh [RUNS] [FRAMES]   (default 9 runs of 1 frame)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-9}"; frames="${2:-1}"
# SEASWEEP_DLL runs another build (e.g. an older one, for figures before and after).
dll="${SEASWEEP_DLL:-src/SeaSweep.Desktop/bin/Release/net10.0/SeaSweep.Desktop.dll}"
[ -n "${SEASWEEP_DLL:-}" ] || dotnet build src/SeaSweep.Desktop -c Release -v quiet -nologo -clp:NoSummary >/dev/null
work="$(mktemp -d /tmp/seasweep-startup.XXXXXX)"
trap 'rm -rf "$work"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1
xv() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
xv dotnet "$dll" --frames 120 --data "$work/data" >/dev/null 2>&1   # the first run: the player exists from now on
first=(); whole=()
for _ in $(seq "$runs"); do
  start=$(date +%s%N)
  line="$(xv dotnet "$dll" --frames "$frames" --frame-stats --data "$work/data" 2>/dev/null | grep '^{"frames"' || true)"
  end=$(date +%s%N)
  whole+=($(( (end - start) / 1000000 )))
  first+=("$(sed -n 's/.*"first_frame_ms":\([0-9.]*\).*/\1/p' <<<"$line")")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "startup runs=$runs frames=$frames first_frame_ms_median=$(median "${first[@]}") whole_process_ms_median=$(median "${whole[@]}") (whole includes xvfb-run's own start)"
