#!/usr/bin/env bash
# Frame figures of the real window at 450 x 800 on software GL (Mesa under Xvfb):
#   returning-player-sea  a player who has done the tutorial, playing on the sea for SECONDS: the
#                         game's steady state and the figure the draw-submission goal is about. A
#                         first autoplay run (not measured) takes a fresh player through sign-in,
#                         the title pages and the tutorial into the same data folder; the run checks
#                         that the measured one went straight to the sea.
#   new-player            a fresh player for SECONDS: sign-in, title pages and most of the tutorial.
#   tour                  where the build has it, every screen, and its frames in the sky view with
#                         its effects running on a line of their own (tour-sky-view).
# Each run prints the --frame-stats line (frames, frame_ms_median/p95/p99, update_ms, draw_ms,
# gpu_ms, work_ms, bytes_per_frame).
# Usage: bench/window-frames.sh [SECONDS]   (default 60)
# SEASWEEP_RENDER_SCALE=2 draws every frame at twice the window's pixels, as on a high-density screen.
# SEASWEEP_SETUP_SECONDS sets the length of the unmeasured run that makes the returning player (default 75).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-60}"
scale="${SEASWEEP_RENDER_SCALE:-}"
setup_seconds="${SEASWEEP_SETUP_SECONDS:-75}"
# SEASWEEP_DLL runs another build (e.g. an older one, for figures before and after).
dll="${SEASWEEP_DLL:-src/SeaSweep.Desktop/bin/Release/net10.0/SeaSweep.Desktop.dll}"
[ -n "${SEASWEEP_DLL:-}" ] || dotnet build src/SeaSweep.Desktop -c Release -v quiet -nologo -clp:NoSummary >/dev/null
work="$(mktemp -d /tmp/seasweep-frames.XXXXXX)"
trap 'rm -rf "$work"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)"
help="$(dotnet "$dll" --help || true)"
# A fixed seed makes the bot's runs play the same trash again (older builds have no --seed).
seed() { if grep -q -- '--seed' <<<"$help"; then echo "--seed $1"; fi; }

window() { # label, args... : runs the window; its output goes to $work/label.out, its log to $work/label.log
  local label="$1"; shift
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --width 450 --height 800 ${scale:+--render-scale "$scale"} "$@" \
    >"$work/$label.out" 2>"$work/$label.log" || true
}

scenes() { # label: the scenes the autoplay bot reported playing in, e.g. "Boot","Login","InGame"
  grep -o '"scenes":\[[^]]*\]' "$work/$1.out" | tail -n 1 | sed 's/"scenes":\[\(.*\)\]/\1/'
}

run() { # label, args...
  local label="$1"; shift
  local line sky
  window "$label" --frame-stats "$@"
  line="$(grep '^{"frames"' "$work/$label.out" | tail -n 1 || true)"
  if [ -z "$line" ]; then echo "$label: no figures (log: $(tail -n 3 "$work/$label.log" | tr '\n' ' '))" >&2; return 1; fi
  echo "$label $line"
  # The tour also gives the sky view's frames on their own line.
  sky="$(grep '^{"screen":"sky_view"' "$work/$label.out" | tail -n 1 || true)"
  if [ -n "$sky" ]; then echo "$label-sky-view $sky"; fi
}

# The returning player: first through the tutorial, then measured on the sea.
window returning-setup --autoplay "$setup_seconds" --data "$work/returning-data" $(seed 1)
if ! scenes returning-setup | grep -q '"InGame"'; then
  echo "returning-setup: the first run did not reach the sea in ${setup_seconds} s (scenes: $(scenes returning-setup)); raise SEASWEEP_SETUP_SECONDS" >&2
  exit 1
fi
run returning-player-sea --autoplay "$seconds" --data "$work/returning-data" $(seed 2)
if scenes returning-player-sea | grep -q '"Tutorial"\|"Title"'; then
  echo "returning-player-sea: the player was sent through the title or tutorial again (scenes: $(scenes returning-player-sea)); the figures are not the sea's" >&2
  exit 1
fi
echo "returning-player-sea scenes: $(scenes returning-player-sea)"

run new-player --autoplay "$seconds" --data "$work/new-player-data" $(seed 1)
echo "new-player scenes: $(scenes new-player)"

if grep -q -- '--tour' <<<"$help"; then
  run tour --tour "$work/tour" --data "$work/tour-data" --seed 1
fi
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
