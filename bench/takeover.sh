#!/usr/bin/env bash
# How long a race stands still when its server dies or a player's link is cut, with real processes on this machine.
#
#   bash bench/takeover.sh server [KILLS=20]   # a standalone room server SIGKILLed mid-race and started again at once
#                                              # on its port, KILLS times in one long race of 3 bots: from the kill to
#                                              # every bot back in the race on the new server (the keeper's probe,
#                                              # the reconnect and the room made again included)
#   bash bench/takeover.sh host [KILLS=20]     # the README's two windows (headless games that host the room server
#                                              # when none answers) and a bot: the game hosting the server is SIGKILLed,
#                                              # the other takes the server over; from the kill to both others back in
#                                              # the race there. The killed game is started again on its folder (back
#                                              # in its seat) before the next kill, which hits the new host
#   bash bench/takeover.sh link [CUTS=10]      # (root) one bot in a network namespace of its own, its traffic dropped
#                                              # with nftables for 8 s (past the 5 s timeout, so the link really goes)
#                                              # and let through again, CUTS times: from the link coming back to that
#                                              # bot back in the race
#
# Each line a bot prints is stamped with the time it arrived ($EPOCHREALTIME); "back in the race" is the line the
# game prints when its seat is taken back (RESUMED), after which its car goes on that frame. Prints every sample
# and p50 / p99 / max in seconds. Everything runs on loopback (and, for link, a private veth pair that stays on
# this machine), in a temporary folder removed at the end; processes are stopped by their ids.
set -uo pipefail
mode=${1:-server}
count=${2:-}
cd "$(dirname "$0")/.."
root=$(mktemp -d /tmp/kerbline-takeover-XXXXXX)
pids=()
ns=""
cleanup() {
  for p in "${pids[@]}"; do kill -9 "$p" 2>/dev/null; done
  [[ -n $ns ]] && { ip netns del "$ns" 2>/dev/null; ip link del "kbh${ns#kerbline-}" 2>/dev/null; }
  rm -rf "$root"
}
trap cleanup EXIT
back_line=${KERBLINE_BACK_LINE:-'[Bb]ack in room'}

dotnet build -c Release -v q -nologo src/Kerbline.Desktop -o "$root/game" >/dev/null || { echo "build failed"; exit 1; }
dotnet build -c Release -v q -nologo src/Kerbline.RoomServer -o "$root/server" >/dev/null || { echo "build failed"; exit 1; }
port=$(python3 -c 'import socket; s=socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')

stamp() { while IFS= read -r line; do printf '%s %s\n' "$EPOCHREALTIME" "$line"; done; }

server_pid=""
start_server() {
  local bind=$1
  dotnet "$root/server/Kerbline.RoomServer.dll" --port "$port" --bind "$bind" > >(stamp >>"$root/server.log") 2>&1 &
  server_pid=$!
  pids+=("$server_pid")
  for _ in $(seq 1 200); do grep -q 'ROOM SERVER READY' "$root/server.log" 2>/dev/null && return 0; sleep 0.05; done
  echo "the room server did not start"; exit 1
}

declare -A bot_pid
bot() {
  local n=$1 address=$2
  shift 2
  mkdir -p "$root/bot$n"
  "$@" dotnet "$root/game/Kerbline.Desktop.dll" --headless --bot --server "$address" --data-dir "$root/bot$n" \
    --min-players 3 --fps 60 --race-length 100000 ${BOT_EXTRA:-} > >(stamp >>"$root/bot$n.log") 2>&1 &
  bot_pid[$n]=$!
  pids+=($!)
}

# Lines matching the pattern $2 in bot $1's log after time $3: the first one's time, or nothing.
first_after() { awk -v t="$3" -v pat="$2" '$0 ~ pat && $1 > t { print $1; exit }' "$root/bot$1.log"; }

wait_racing() {
  for _ in $(seq 1 1200); do
    local n=0
    for b in 1 2 3; do grep -q ': racing' "$root/bot$b.log" 2>/dev/null && n=$((n + 1)); done
    ((n == 3)) && return 0
    sleep 0.1
  done
  echo "no race got going"; exit 1
}

samples=()
# Waits until each bot in "$@" printed the back line after $t0; the sample is the last of them.
measure() {
  local t0=$1 last=""
  shift
  for _ in $(seq 1 600); do
    last=$t0
    local all=1
    for b in "$@"; do
      local t
      t=$(first_after "$b" "$back_line" "$t0")
      if [[ -z $t ]]; then all=0; break; fi
      last=$(awk -v a="$last" -v b="$t" 'BEGIN { print (b > a) ? b : a }')
    done
    if ((all)); then
      local s
      s=$(awk -v a="$t0" -v b="$last" 'BEGIN { printf "%.3f", b - a }')
      samples+=("$s")
      echo "  $s s"
      return 0
    fi
    sleep 0.05
  done
  echo "  not back within 30 s"
  samples+=(30)
}

report() {
  printf '%s\n' "${samples[@]}" | sort -g | awk '{ v[NR] = $1 } END {
    p50 = v[int((NR + 1) * 0.5)]; i = int(NR * 0.99 + 0.999); if (i < 1) i = 1; if (i > NR) i = NR
    printf "%d samples: p50 %.2f s, p99 %.2f s, max %.2f s\n", NR, p50, v[i], v[NR] }'
}

case $mode in
  server)
    kills=${count:-20}
    start_server 127.0.0.1
    for b in 1 2 3; do bot "$b" "127.0.0.1:$port"; done
    wait_racing
    sleep 2
    for k in $(seq 1 "$kills"); do
      t0=$EPOCHREALTIME
      kill -9 "$server_pid"
      wait "$server_pid" 2>/dev/null
      start_server 127.0.0.1
      echo "kill $k"
      measure "$t0" 1 2 3
      sleep 1
    done
    report
    ;;
  host)
    kills=${count:-20}
    address="127.0.0.1:$port"
    BOT_EXTRA=--host-server bot 1 "$address"
    for _ in $(seq 1 200); do grep -q 'hosts one there' "$root/bot1.log" 2>/dev/null && break; sleep 0.05; done
    BOT_EXTRA=--host-server bot 2 "$address"
    bot 3 "$address"
    wait_racing
    sleep 2
    host=1
    for k in $(seq 1 "$kills"); do
      other=$((3 - host))
      t0=$EPOCHREALTIME
      kill -9 "${bot_pid[$host]}"
      wait "${bot_pid[$host]}" 2>/dev/null
      echo "kill $k (game $host hosted)"
      measure "$t0" "$other" 3
      [[ -n $(first_after "$other" 'hosts one there' "$t0") ]] || echo "  game $other did not host the server"
      t1=$EPOCHREALTIME
      BOT_EXTRA=--host-server bot "$host" "$address"
      for _ in $(seq 1 400); do [[ -n $(first_after "$host" "$back_line" "$t1") ]] && break; sleep 0.05; done
      host=$other
      sleep 1
    done
    report
    ;;
  link)
    cuts=${count:-10}
    [[ $(id -u) -eq 0 ]] || { echo "link needs root (network namespaces)"; exit 1; }
    id=$(head -c3 /dev/urandom | od -An -tx1 | tr -d ' \n')
    ns="kerbline-$id"
    ip netns add "$ns"
    ip link add "kbh$id" type veth peer name "kbn$id"
    ip link set "kbn$id" netns "$ns"
    ip addr add 10.231.251.1/30 dev "kbh$id"
    ip link set "kbh$id" up
    ip netns exec "$ns" ip addr add 10.231.251.2/30 dev "kbn$id"
    ip netns exec "$ns" ip link set "kbn$id" up
    ip netns exec "$ns" ip link set lo up
    start_server 10.231.251.1
    bot 1 "10.231.251.1:$port" ip netns exec "$ns"
    bot 2 "10.231.251.1:$port"
    bot 3 "10.231.251.1:$port"
    wait_racing
    sleep 2
    for c in $(seq 1 "$cuts"); do
      ip netns exec "$ns" nft add table inet kerbline_cut
      ip netns exec "$ns" nft add chain inet kerbline_cut out '{ type filter hook output priority 0 ; policy drop ; }'
      ip netns exec "$ns" nft add rule inet kerbline_cut out oifname lo accept
      sleep 8
      t0=$EPOCHREALTIME
      ip netns exec "$ns" nft delete table inet kerbline_cut
      echo "cut $c"
      measure "$t0" 1
      sleep 2
    done
    report
    ;;
  *)
    echo "usage: bash bench/takeover.sh server [KILLS] | host [KILLS] | link [CUTS]"; exit 2
    ;;
esac
