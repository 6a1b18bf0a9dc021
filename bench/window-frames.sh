#!/usr/bin/env bash
# Frame figures of the real window at 450 x 800 on software GL (Mesa under Xvfb): a 60 s autoplay
# and, where the build has it, the tour through every screen. Each run prints the --frame-stats
# line (frames, frame_ms_median/p95/p99, update_ms, draw_ms, gpu_ms, work_ms, bytes_per_frame); the
# tour also prints the same figures for its frames in the sky view with its effects running.
# Usage: bench/window-frames.sh [SECONDS]   (default 60)
# SEASWEEP_RENDER_SCALE=2 draws every frame at twice the window's pixels, as on a high-density screen.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-60}"
scale="${SEASWEEP_RENDER_SCALE:-}"
# SEASWEEP_DLL runs another build (e.g. an older one, for figures before and after).
dll="${SEASWEEP_DLL:-src/SeaSweep.Desktop/bin/Release/net10.0/SeaSweep.Desktop.dll}"
[ -n "${SEASWEEP_DLL:-}" ] || dotnet build src/SeaSweep.Desktop -c Release -v quiet -nologo -clp:NoSummary >/dev/null
work="$(mktemp -d /tmp/seasweep-frames.XXXXXX)"
trap 'rm -rf "$work"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1

run() { # label, args...
  local label="$1"; shift
  local out line sky
  out="$(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --width 450 --height 800 --frame-stats ${scale:+--render-scale "$scale"} "$@" 2>"$work/$label.log" || true)"
  line="$(grep '^{"frames"' <<<"$out" | tail -n 1 || true)"
  if [ -z "$line" ]; then echo "$label: no figures (log: $(tail -n 3 "$work/$label.log" | tr '\n' ' '))" >&2; return 1; fi
  echo "$label $line"
  # The tour also gives the sky view's frames on their own line.
  sky="$(grep '^{"screen":"sky_view"' <<<"$out" | tail -n 1 || true)"
  if [ -n "$sky" ]; then echo "$label-sky-view $sky"; fi
}

run autoplay --autoplay "$seconds" --data "$work/autoplay-data"
if dotnet "$dll" --help | grep -q -- '--tour'; then
  run tour --tour "$work/tour" --data "$work/tour-data" --seed 1
fi
