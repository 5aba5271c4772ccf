#!/usr/bin/env bash
# Records a short clip of the board being played for the sample promotion: the game plays a level from its own
# script, one window screenshot is taken per clip frame (each from a fresh run that stops at exactly that frame of
# game time, so the clip shows the same moments on every run), and ffmpeg joins them into an H.264 MP4 without sound.
#
#   tools/promo-clip/record.sh LEVEL "MOVES" OUT.mp4 [SECONDS_AFTER_LAST_MOVE]
#   tools/promo-clip/record.sh 3 "R D L" content/promotion-sample/videos/board-level3.mp4
#
# Needs a display (run it under xvfb-run on a machine without one) and ffmpeg.
set -euo pipefail
cd "$(dirname "$0")/../.."

level=$1
moves=$2
out=$3
after=${4:-1.3}

fps=30                      # frames of the clip per second; the game runs 60, so one screenshot every 2 frames
width=480 height=854        # the window: the game's portrait shape
crop="480:360:0:214"        # the board, 4:3
jobs=${JOBS:-6}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Flip.Desktop -v q -nologo >/dev/null
flip="src/Flip.Desktop/bin/Release/net10.0/flip.dll"

# The timeline: each command with the frame it ends on. A click or a swipe takes one frame; "wait S" takes one
# frame to start and S * 60 frames more.
cmds=() ends=()
frame=0
add() { # command, frames it takes
  frame=$((frame + $2))
  cmds+=("$1")
  ends+=("$frame")
}
wait_cmd() { # seconds as a fraction n/60
  add "wait $(awk -v n="$1" 'BEGIN { printf "%.6f", n / 60 }')" $(($1 + 1))
}
wait_cmd 30                 # the home screen settles
add "click playBtn" 1
wait_cmd 36
for m in $moves; do
  case $m in
    R) add "swipe Right" 1 ;; L) add "swipe Left" 1 ;; U) add "swipe Up" 1 ;; D) add "swipe Down" 1 ;;
    *) echo "move $m is not one of R, L, U, D" >&2; exit 2 ;;
  esac
  wait_cmd 27               # the roll lands
done
first=$((ends[2] + 1))      # the clip starts as the level is shown
last=$((frame + $(awk -v s="$after" 'BEGIN { printf "%d", s * 60 }')))

# One script and one screenshot per clip frame: the script holds every command that ended before the frame, the
# rest of the way is run with --frames (the screenshot comes --frames - 1 frames after the script's last frame).
n=0
for ((f = first; f <= last; f += 60 / fps)); do
  script="$work/s$n.flip"
  : > "$script"
  end=0
  for i in "${!cmds[@]}"; do
    if ((ends[i] <= f - 1)); then echo "${cmds[i]}" >> "$script"; end=${ends[i]}; else break; fi
  done
  if ((end == 0)); then frames=$f; else frames=$((f - end + 1)); fi
  printf '%d %d\n' "$n" "$frames" >> "$work/jobs"
  n=$((n + 1))
done

shoot() {
  local n=$1 frames=$2
  dotnet "$flip" play --data-dir "$work/d$n" --seed 1 --level "$level" --width "$width" --height "$height" \
    --script "$work/s$n.flip" --frames "$frames" --screenshot "$(printf '%s/f%04d.png' "$work" "$n")" >/dev/null 2>&1
}
export -f shoot
export work flip level width height
xargs -P "$jobs" -L 1 bash -c 'shoot "$0" "$1"' < "$work/jobs"

mkdir -p "$(dirname "$out")"
ffmpeg -v error -y -framerate "$fps" -i "$work/f%04d.png" -vf "crop=$crop" -an -c:v libx264 -preset slow -crf 24 \
  -pix_fmt yuv420p -movflags +faststart "$out"
echo "$out: $n frames at $fps fps, $(stat -c %s "$out") bytes"
