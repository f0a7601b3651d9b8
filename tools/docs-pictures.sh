#!/usr/bin/env bash
# Plays one match in a real window on a private X display and photographs it for docs/: the splash,
# play, full time, the score card the share control saves, the leaderboard, a strip of frames of one
# goal, and play in a landscape window.
# Needs Xvfb, xdotool and ImageMagick (.ci/run installs them). Usage: tools/docs-pictures.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs}
work=$(mktemp -d)
trap 'kill "${game:-}" "${xvfb:-}" 2>/dev/null || true; rm -rf "$work"' EXIT

display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
sleep 1

mkdir -p "$work/home/Pictures" "$work/data" "$work/bin"
# a picture viewer that opens nothing: the system's would cover the game's window
printf '#!/bin/sh\nexit 0\n' >"$work/bin/xdg-open"
chmod +x "$work/bin/xdg-open"
export PATH="$work/bin:$PATH"
dotnet build src/Desktop -v q -nologo >/dev/null
HOME="$work/home" dotnet run --project src/Desktop --no-build -- --data-dir "$work/data" --size 540x960 --host \
  --pref "username=Kim Window" --pref "email=kim@example.org" --pref HighScore=4 >"$work/game.out" 2>&1 &
game=$!
log="$work/data/game.log"
page() { grep -q "\"resourceMajor\":\"$1\"" "$work/data/analytics.jsonl" 2>/dev/null; }
wait_for() { for _ in $(seq 1 1200); do "$@" && return 0; sleep 0.1; done; echo "gave up waiting: $*" >&2; exit 1; }
window=""
wait_for bash -c "xdotool search --onlyvisible --name 'RuvevEzar Kicking' >/dev/null"
window=$(xdotool search --onlyvisible --name 'RuvevEzar Kicking' | head -1)
shot() { import -window "$window" "$1"; }
click() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.06; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
goals() { grep -c 'Goal!!' "$log" 2>/dev/null || true; }

wait_for page AR_GAME_LANDING
sleep 0.8
shot "$out/splash.png"
wait_for page AR_GAME_ONBOARDING
sleep 0.9
shot "$out/instructions.png"
click 270 795
wait_for page AR_GAME_PLAY
sleep 1.2
shot "$out/play.png"

# Swipe until a kick scores, photographing every swipe; the scoring one makes the strip.
strip_done=0
for swipe in $(seq 1 40); do
  page AR_GAME_SCORE && break
  before=$(goals)
  rm -f "$work"/frame-*.ppm
  xdotool mousemove --window "$window" 270 900 mousedown 1
  for y in 860 820 780 740 700 660 620; do sleep 0.015; xdotool mousemove --window "$window" 270 "$y"; done
  xdotool mouseup 1
  if [ "$strip_done" -eq 0 ]; then
    # raw frames: a PNG takes too long to write between two frames worth keeping
    for i in $(seq -w 0 39); do shot "$work/frame-$i.ppm"; sleep 0.03; done
  else
    sleep 2.2
  fi
  if [ "$strip_done" -eq 0 ] && [ "$(goals)" -gt "$before" ]; then
    frames=("$work"/frame-*.ppm)
    # the first frame with the banner's blue band across the grass (the band's middle is 620 down)
    g=0
    for i in "${!frames[@]}"; do
      read -r r gr b < <(convert "${frames[$i]}" -format '%[fx:int(255*p{10,620}.r)] %[fx:int(255*p{10,620}.g)] %[fx:int(255*p{10,620}.b)]\n' info:)
      if [ "$b" -gt $((gr + 40)) ] && [ "$b" -gt $((r + 60)) ]; then g=$i; break; fi
    done
    pick=()
    for i in 0 $((g - 5)) "$g" $((g + 3)) $((g + 7)) $((g + 13)); do
      if [ "$i" -ge 0 ] && [ "$i" -lt "${#frames[@]}" ]; then pick+=("${frames[$i]}"); fi
    done
    if [ -n "${KEEP_FRAMES:-}" ]; then cp "${frames[@]}" "$KEEP_FRAMES"/; fi
    montage "${pick[@]}" -tile "${#pick[@]}x1" -geometry 180x320+4+0 -background '#061F4A' -depth 8 "$out/goal-strip.png"
    strip_done=1
  fi
  sleep 0.4
done

wait_for page AR_GAME_SCORE
sleep 1.5
shot "$out/game-over.png"
click 270 705
wait_for bash -c "ls '$work/home/Pictures/RuvevEzar Kicking/'*.png >/dev/null 2>&1"
sleep 0.5
# the card is 1080 x 1920; docs show it at the window's size, beside the other pictures
convert "$(ls "$work/home/Pictures/RuvevEzar Kicking/"*.png | head -1)" -resize 540x960 "$out/share-card.png"
# the leaderboard: pressed again if the press came while the card was still being saved
for _ in 1 2 3 4 5; do
  sleep 1
  click 270 617
  for _ in $(seq 1 50); do grep -q '{"scores":' "$log" && break 2; sleep 0.1; done
done
wait_for grep -q '{"scores":' "$log"
sleep 1.2
shot "$out/leaderboard.png"
xdotool key --window "$window" Escape
wait "$game" || true

# A landscape window: the bot starts the match; the picture is taken a few seconds into play.
HOME="$work/home" dotnet run --project src/Desktop --no-build -- --data-dir "$work/data" --size 1280x720 --autoplay \
  --frames 480 --screenshot "$out/landscape.png" >"$work/landscape.out" 2>&1
echo "wrote $out: splash.png instructions.png play.png game-over.png share-card.png leaderboard.png goal-strip.png landscape.png"
