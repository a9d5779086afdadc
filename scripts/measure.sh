#!/usr/bin/env bash
# Measures what the game costs, the same way every time: builds the desktop client (Release), starts
# it under xvfb-run with the given data folder (signing in first through the development SMS gateway of
# the bundled server when the folder holds no session), waits in the lobby, then (on a copy of the
# folder, so that no unfinished game stays in it) starts a game against the computer and lets the local
# seat play it, and prints for the lobby at rest and for the game
#   - CPU use in % of one core over the sampling window,
#   - VmRSS and VmHWM of the game's process,
#   - the time from process start to the first frame on screen, to the lobby and to the table.
#
# usage: bash scripts/measure.sh [--data-dir DIR] [--seconds N] [--settle N] [--size WxH] [--mobile NUMBER] [--lobby-only]
#   --data-dir DIR   data folder of the run (default: $TMPDIR/ludo-measure); kept between runs,
#                    so the measured start is a second start with a stored session
#   --seconds N      length of the CPU sample (default 10)
#   --settle N       seconds in the lobby before sampling (default 3)
#   --size WxH       the window's size (default: the game's own, 540x960)
#   --mobile NUMBER  the number to sign in with (default 9000000001)
#   --lobby-only     measure the lobby only, no game against the computer
set -euo pipefail
cd "$(dirname "$0")/.."

data="${TMPDIR:-/tmp}/ludo-measure"
seconds=10
settle=3
size=""
mobile=9000000001
game=1
while [ $# -gt 0 ]; do
  case "$1" in
    --data-dir) data="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --settle) settle="$2"; shift 2 ;;
    --size) size="$2"; shift 2 ;;
    --mobile) mobile="$2"; shift 2 ;;
    --lobby-only) game=0; shift ;;
    -h|--help) sed -n '2,19p' "$0"; exit 0 ;;
    *) echo "measure.sh: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done
command -v xvfb-run >/dev/null || { echo "measure.sh: xvfb-run is missing (Debian package 'xvfb')" >&2; exit 1; }
if (exec 3<>/dev/tcp/127.0.0.1/7350) 2>/dev/null; then
  echo "measure.sh: something already listens on 127.0.0.1:7350; stop it so the game starts its bundled server" >&2
  exit 1
fi

dotnet build src/Ludo.Desktop -c Release -v quiet -nologo >/dev/null
dll=$(dotnet msbuild src/Ludo.Desktop -getProperty:TargetPath -p:Configuration=Release)
mkdir -p "$data"
data=$(cd "$data" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

extra=()
if [ -n "$size" ]; then extra+=(--window-size "$size"); fi

# Runs the game under a virtual display with a script; the game's process id goes to $work/pid.
run_game() {
  local script="$1" log="$2" dir="${3:-$data}"
  rm -f "$work/pid"
  xvfb-run -a -s "-screen 0 1920x1440x24" \
    sh -c 'echo $$ > "$0"; exec dotnet "$@"' "$work/pid" "$dll" \
    --data-dir "$dir" --script "$script" --log "$log" "${extra[@]}" >"$work/stdout" 2>&1
}

if ! grep -q '"MobileNumber"' "$data/prefs.json" 2>/dev/null; then
  echo "signing in as $mobile (first start of this data folder)..."
  cat >"$work/signin.txt" <<EOF
wait-scene Login 60
type INPUT_NM Measure Run
type INPUT_MOBILE_NO $mobile
click Btn_Login
wait-shown OTP_SCR 20
type-otp INPUT_OTP $mobile
click BTN_VERIFY
wait-scene Dashboard 30
quit
EOF
  if ! run_game "$work/signin.txt" "$work/signin.log"; then
    echo "measure.sh: signing in failed:" >&2
    tail -n 20 "$work/stdout" >&2
    exit 1
  fi
fi

# Waits until the window logs that the scene is on screen.
wait_on_screen() { # scene log
  for _ in $(seq 1 900); do
    grep -q "Scene '$1' on screen" "$2" 2>/dev/null && return 0
    if ! kill -0 "$runner" 2>/dev/null; then echo "measure.sh: the game ended early:" >&2; tail -n 20 "$work/stdout" >&2; exit 1; fi
    sleep 0.1
  done
  echo "measure.sh: scene '$1' never showed" >&2; tail -n 20 "$work/stdout" >&2; exit 1
}

hz=$(getconf CLK_TCK)
# Samples the game's process for $seconds: prints "cpu% rss_kB hwm_kB threads".
sample() {
  local pid t0 t1 c0 c1
  pid=$(cat "$work/pid")
  t0=$(date +%s.%N); c0=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  sleep "$seconds"
  t1=$(date +%s.%N); c1=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
  awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$hz" 'BEGIN { printf "%.1f", (c1 - c0) / hz / (t1 - t0) * 100 }'
  awk '/^VmRSS/ { r = $2 } /^VmHWM/ { h = $2 } /^Threads/ { t = $2 } END { printf " %d %d %d\n", r, h, t }' "/proc/$pid/status"
}

stop_game() {
  kill -TERM "$(cat "$work/pid")" 2>/dev/null || true
  wait "$runner" || true
}

# The lobby at rest, on a second start of the data folder.
printf 'wait-scene Dashboard 60\nsleep %s\nquit\n' $((settle + seconds + 30)) >"$work/lobby.txt"
log="$work/game.log"
run_game "$work/lobby.txt" "$log" &
runner=$!
wait_on_screen Dashboard "$log"
if grep -q "Scene 'Ludo_MultiPlay' on screen" "$log"; then
  echo "measure.sh: this start went to a table first (a game to rejoin); the start figures are not a plain second start" >&2
fi
sleep "$settle"
read -r lobby_cpu lobby_rss lobby_hwm lobby_threads < <(sample)
stop_game

# A game against the computer, on a copy of the data folder (so that no unfinished game is left in it).
game_log="$work/table.log"
if [ "$game" = 1 ]; then
  cp -a "$data" "$work/game-data"
  printf '%s\n' "wait-scene Dashboard 60" "sleep 1" "click Btn_Computer" "wait-shown Player_Selection_Comp 10" \
    "click Btn_Comp_Play" "wait-scene Ludo_MultiPlay 30" "autoplay $((settle + seconds + 60))" "quit" >"$work/game.txt"
  run_game "$work/game.txt" "$game_log" "$work/game-data" &
  runner=$!
  wait_on_screen Ludo_MultiPlay "$game_log"
  sleep "$settle"
  read -r game_cpu game_rss game_hwm game_threads < <(sample)
  if grep -q "autoplay: .* played\|Script line .* failed" "$game_log"; then echo "measure.sh: the game ended before the sample did; the figures cover less of it" >&2; fi
  stop_game
fi

seconds_of() { sed -n "s/.*$1 \([0-9.]*\) s after the process started.*/\1/p" "${2:-$log}" | head -n 1; }
report() { # name cpu rss hwm threads
  printf "%s (window %s, bundled server in the same process)\n" "$1" "${size:-540x960}"
  printf "  cpu         %s %% of one core over %s s\n" "$2" "$seconds"
  printf "  VmRSS       %d MB\n" $(($3 / 1024))
  printf "  VmHWM       %d MB\n" $(($4 / 1024))
  printf "  threads     %s\n" "$5"
}
report "lobby at rest" "$lobby_cpu" "$lobby_rss" "$lobby_hwm" "$lobby_threads"
[ "$game" = 1 ] && report "game against the computer, the local seat playing" "$game_cpu" "$game_rss" "$game_hwm" "$game_threads"
echo "start"
echo "  first frame $(seconds_of "First frame on screen") s after the process started"
echo "  lobby       $(seconds_of "Scene 'Dashboard' on screen") s after the process started"
[ "$game" = 1 ] && echo "  table       $(seconds_of "Scene 'Ludo_MultiPlay' on screen" "$game_log") s after the process started (the computer game asked for 1 s after the lobby showed)"
if [ -f "$work/signin.log" ]; then
  echo "first start of the data folder (signed in before the measured start)"
  echo "  first frame $(seconds_of "First frame on screen" "$work/signin.log") s after the process started"
  echo "  sign-in     $(seconds_of "Scene 'Login' on screen" "$work/signin.log") s after the process started"
fi
exit 0
