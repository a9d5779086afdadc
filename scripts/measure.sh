#!/usr/bin/env bash
# Measures what the game costs while the lobby sits still, the same way every time: builds the
# desktop client (Release), starts it under xvfb-run with the given data folder (signing in first
# through the development SMS gateway of the bundled server when the folder holds no session), waits
# in the lobby, and prints
#   - CPU use in % of one core over the sampling window,
#   - VmRSS and VmHWM of the game's process,
#   - the time from process start to the first frame on screen and to the lobby on screen.
#
# usage: bash scripts/measure.sh [--data-dir DIR] [--seconds N] [--settle N] [--size WxH] [--mobile NUMBER]
#   --data-dir DIR   data folder of the run (default: $TMPDIR/ludo-measure); kept between runs,
#                    so the measured start is a second start with a stored session
#   --seconds N      length of the CPU sample (default 10)
#   --settle N       seconds in the lobby before sampling (default 3)
#   --size WxH       the window's size (default: the game's own, 540x960)
#   --mobile NUMBER  the number to sign in with (default 9000000001)
set -euo pipefail
cd "$(dirname "$0")/.."

data="${TMPDIR:-/tmp}/ludo-measure"
seconds=10
settle=3
size=""
mobile=9000000001
while [ $# -gt 0 ]; do
  case "$1" in
    --data-dir) data="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    --settle) settle="$2"; shift 2 ;;
    --size) size="$2"; shift 2 ;;
    --mobile) mobile="$2"; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0"; exit 0 ;;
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
  local script="$1" log="$2"
  xvfb-run -a -s "-screen 0 1920x1440x24" \
    sh -c 'echo $$ > "$0"; exec dotnet "$@"' "$work/pid" "$dll" \
    --data-dir "$data" --script "$script" --log "$log" "${extra[@]}" >"$work/stdout" 2>&1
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

total=$((settle + seconds + 60))
cat >"$work/idle.txt" <<EOF
wait-scene Dashboard 60
sleep $total
quit
EOF
log="$work/game.log"
run_game "$work/idle.txt" "$log" &
runner=$!

# The lobby is on screen once the window says so.
for _ in $(seq 1 600); do
  grep -q "Scene 'Dashboard' on screen" "$log" 2>/dev/null && break
  if ! kill -0 "$runner" 2>/dev/null; then echo "measure.sh: the game ended early:" >&2; tail -n 20 "$work/stdout" >&2; exit 1; fi
  sleep 0.1
done
pid=$(cat "$work/pid")
sleep "$settle"

ticks() { awk '{ print $14 + $15 }' "/proc/$pid/stat"; }
hz=$(getconf CLK_TCK)
t0=$(date +%s.%N); c0=$(ticks)
sleep "$seconds"
t1=$(date +%s.%N); c1=$(ticks)
rss=$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status")
hwm=$(awk '/^VmHWM/ { print $2 }' "/proc/$pid/status")
threads=$(awk '/^Threads/ { print $2 }' "/proc/$pid/status")
kill -TERM "$pid" 2>/dev/null || true
wait "$runner" || true

seconds_of() { sed -n "s/.*$1 \([0-9.]*\) s after the process started.*/\1/p" "$log" | head -n 1; }
first=$(seconds_of "First frame on screen")
login=$(seconds_of "Scene 'Login' on screen")
lobby=$(seconds_of "Scene 'Dashboard' on screen")
awk -v c0="$c0" -v c1="$c1" -v t0="$t0" -v t1="$t1" -v hz="$hz" -v rss="$rss" -v hwm="$hwm" -v th="$threads" \
    -v first="${first:-?}" -v lobby="${lobby:-?}" -v login="${login:-}" -v size="${size:-540x960}" 'BEGIN {
  printf "lobby at rest (window %s, bundled server in the same process)\n", size
  printf "  cpu         %.1f %% of one core over %.1f s\n", (c1 - c0) / hz / (t1 - t0) * 100, t1 - t0
  printf "  VmRSS       %.0f MB\n", rss / 1024
  printf "  VmHWM       %.0f MB\n", hwm / 1024
  printf "  threads     %d\n", th
  printf "  first frame %s s after the process started\n", first
  if (login != "") printf "  sign-in     %s s\n", login
  printf "  lobby       %s s after the process started\n", lobby
}'
