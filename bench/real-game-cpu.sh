#!/usr/bin/env bash
# The real game's whole-process CPU read from /proc/<pid>/stat while it plays under Xvfb with a fresh
# data folder. First ./run.sh itself: the first run's privacy notice over the launch screen, level 1
# after Agree (the first session's tutorial hand moving over it), and a deck piece carried round by the
# X pointer. Then the same published build, copied with its developer tools on, in another fresh
# folder: level 1 played to its end by the Debug dialog's auto-match, and its finished picture snowing.
# Usage (from the repository root): xvfb-run -a -s "-screen 0 1280x1024x24" bench/real-game-cpu.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
work=$(mktemp -d)
export LIBGL_ALWAYS_SOFTWARE=1
ticks=$(getconf CLK_TCK)
published=src/Desktop/bin/Release/publish

launcher=""
game=""
window=""
bare=""
stop() {
    [ -n "$bare" ] && kill "$bare" 2>/dev/null || true
    # A game stopped for the bare window's turn would never take the signal to end.
    [ -n "$game" ] && { kill -CONT "$game"; kill "$game"; } 2>/dev/null || true
    [ -n "$launcher" ] && wait "$launcher" 2>/dev/null || true
    game=""
    launcher=""
}
trap 'stop; rm -rf "$work"' EXIT

# Starts a command with a fresh data folder and waits for the game's process (the command itself, or
# its child when it is run.sh) and its window.
start() {
    local name=$1; shift
    mkdir -p "$work/$name"
    XDG_DATA_HOME=$work/$name "$@" >"$work/$name.log" 2>&1 &
    launcher=$!
    for _ in $(seq 1 1200); do
        game=$(pgrep -P "$launcher" -f '/PicturePuzzle\.dll' || true)
        [ -z "$game" ] && [[ "$*" == *PicturePuzzle.dll* ]] && game=$launcher
        [ -n "$game" ] && break
        sleep 0.1
    done
    [ -n "$game" ] || { echo "the game did not start" >&2; cat "$work/$name.log" >&2; exit 1; }
    window=""
    for _ in $(seq 1 300); do
        window=$(xdotool search --name '^PicturePuzzle$' 2>/dev/null | head -n 1 || true)
        [ -n "$window" ] && break
        sleep 0.1
    done
    [ -n "$window" ] || { echo "no game window" >&2; exit 1; }
    log=$work/$name.log
}

# utime + stime of every thread of a process, in clock ticks.
ticks_of() { awk '{ sub(/^.*\) /, ""); print $12 + $13 }' "/proc/$1/stat"; }
cpu() {
    [ -r "/proc/$game/stat" ] || { echo "the game ended; its output:" >&2; tail -n 20 "$log" >&2; exit 1; }
    ticks_of "$game"
}
measure() {
    local name=$1 before after
    before=$(cpu)
    sleep "$seconds"
    after=$(cpu)
    awk -v n="$name" -v t=$((after - before)) -v hz="$ticks" -v s="$seconds" 'BEGIN { printf "| %s | %.3f |\n", n, t / hz / s }'
}
click() { xdotool mousemove --window "$window" "$1" "$2" click 1; }

echo "| Case (real game, $seconds s) | CPU (cores) |"
echo "|---|---:|"
start run ./run.sh
sleep 8
measure "privacy notice over the launch screen"
# Agree sits under the middle of the notice (540 x 960 window).
click 270 629
sleep 15
measure "level 1, tutorial hand"
# The leftmost deck piece, lifted straight up, then carried round a circle over the picture.
xdotool mousemove --window "$window" "${DECK_X:-80}" "${DECK_Y:-880}" mousedown 1
for i in $(seq 1 6); do xdotool mousemove --window "$window" "${DECK_X:-80}" $(( ${DECK_Y:-880} - 8 * i )); sleep 0.03; done
( end=$(( $(date +%s) + seconds + 1 ))
  while [ "$(date +%s)" -le "$end" ]; do
      for a in $(seq 0 10 350); do
          xdotool mousemove --window "$window" $(awk -v a="$a" 'BEGIN { printf "%d %d", 270 + 120 * cos(a / 57.3), 380 + 120 * sin(a / 57.3) }')
          sleep 0.016
      done
  done ) &
mover=$!
sleep 0.5
measure "dragging a piece"
# A look at the window mid-drag, when asked for, to see that a piece rides under the pointer.
[ -n "${SHOT:-}" ] && xwd -silent -id "$window" | convert xwd:- "$SHOT"
wait "$mover" 2>/dev/null || true
xdotool mouseup 1
stop

# The same build with its developer tools on; no content server, so the packed level 1 plays offline.
[ -f "$published/PicturePuzzle.dll" ] || { echo "no published game in $published" >&2; exit 1; }
cp -r "$published" "$work/developer"
sed 's/"developerMode": *false/"developerMode": true/' src/Desktop/desktop_settings.json >"$work/developer/desktop_settings.json"
start snow dotnet "$work/developer/PicturePuzzle.dll"
sleep 8
click 270 629
sleep 10
# The Debug button under the level's top-left buttons, then the dialog's Auto-match.
click 55 126
sleep 2
click 395 887
sleep "${FINISH:-45}"
[ -n "${SNOW_SHOT:-}" ] && xwd -silent -id "$window" | convert xwd:- "$SNOW_SHOT"
measure "level 1 finished, falling snow"

# The same snow in turns with the bench's bare window drawing every frame, the game stopped meanwhile,
# so that both figures come from the same minutes.
# Built every time: a build left from an older checkout may not know the bare window.
bench=bench/Bench/bin/Release/net10.0/Bench.dll
dotnet build -c Release bench/Bench >"$work/bench-build.log" 2>&1 || { cat "$work/bench-build.log" >&2; exit 1; }
turns=${TURNS:-5}
slice=$(awk -v s="$seconds" -v t="$turns" 'BEGIN { printf "%.2f", s / t }')
game_ticks=0
bare_ticks=0
for _ in $(seq 1 "$turns"); do
    kill -STOP "$game"
    dotnet "$bench" bare-window >"$work/bare.log" 2>&1 &
    bare=$!
    sleep 3
    [ -r "/proc/$bare/stat" ] || { echo "the bare window ended; its output:" >&2; tail -n 20 "$work/bare.log" >&2; exit 1; }
    before=$(ticks_of "$bare")
    sleep "$slice"
    bare_ticks=$((bare_ticks + $(ticks_of "$bare") - before))
    kill "$bare"
    wait "$bare" 2>/dev/null || true
    bare=""
    kill -CONT "$game"
    sleep 1
    before=$(cpu)
    sleep "$slice"
    game_ticks=$((game_ticks + $(cpu) - before))
done
awk -v g="$game_ticks" -v b="$bare_ticks" -v hz="$ticks" -v s="$seconds" 'BEGIN {
    printf "| level 1 finished, falling snow, in turns with the bare window | %.3f |\n", g / hz / s
    printf "| the bare window drawing every frame, in those turns | %.3f |\n", b / hz / s
    printf "| ratio | %.2f |\n", g / b }'
