#!/usr/bin/env bash
# A throwaway reward-server cluster on this machine: a private PostgreSQL in a temporary directory,
# N server instances on loopback ports over that one database, and HAProxy on one loopback port in
# front of them with health checks. Everything listens on 127.0.0.1 only; "down" stops exactly what
# "up" started, by the pids it wrote, and removes the directory.
#
#   scripts/cluster.sh up [--instances N] [--dir DIR] [--owner PID] [--no-fsync]
#                                                       start (N=3 by default; 0: PostgreSQL only, no HAProxy);
#                                                       with --owner, everything stops once process PID ends;
#                                                       --no-fsync for test data only (faster, lost on a crash)
#   scripts/cluster.sh down [--dir DIR]                 stop everything and remove DIR
#   scripts/cluster.sh kill I [--dir DIR]               SIGKILL server instance I (1-based)
#   scripts/cluster.sh start I [--dir DIR]              start instance I again on its port
#   scripts/cluster.sh db-stop [--dir DIR]              stop PostgreSQL (fast shutdown), to see the servers answer 503
#   scripts/cluster.sh db-start [--dir DIR]             start PostgreSQL again on its port
#   scripts/cluster.sh status [--dir DIR]               what runs
#
# DIR defaults to $PIECEFIT_CLUSTER_DIR, else /tmp/piecefit-cluster-$(id -u). DIR/cluster.env holds the
# ports and the connection string (no secret); DIR/secrets.env (mode 0600) holds the database password
# (PGPASSWORD from the environment, else generated), Basic pair and admin token, handed to the instances
# through their environment only.
# PostgreSQL refuses to run as root: as root, initdb and postgres run as the "postgres" user of
# Debian's package, or as a system user "piecefit-pg" this script creates.
# The server is run from $PIECEFIT_SERVER_DLL, else its Release build (built when missing).
set -euo pipefail
# A relative --dir (or PIECEFIT_CLUSTER_DIR) is taken from where the script was called, not from the checkout.
CALLER_DIR=$(pwd)
cd "$(dirname "$0")/.."
ROOT=$(pwd)
SELF="$ROOT/scripts/$(basename "$0")"

cmd=${1:-}
[ $# -gt 0 ] && shift
instances=3
dir=${PIECEFIT_CLUSTER_DIR:-/tmp/piecefit-cluster-$(id -u)}
index=
owner=
fsync=on
while [ $# -gt 0 ]; do
  case "$1" in
    --owner) owner=${2:?--owner needs a pid}; shift 2 ;;
    --no-fsync) fsync=off; shift ;;
    --instances) instances=${2:?--instances needs a number}; shift 2 ;;
    --dir) dir=${2:?--dir needs a path}; shift 2 ;;
    [0-9]*) index=$1; shift ;;
    *) echo "cluster: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
case "$dir" in /*) ;; *) dir="$CALLER_DIR/$dir" ;; esac
case "$instances" in ''|*[!0-9]*) echo "cluster: --instances needs a whole number" >&2; exit 2 ;; esac
case "$owner" in *[!0-9]*) echo "cluster: --owner needs a pid" >&2; exit 2 ;; esac

log() { echo "cluster: $*" >&2; }
die() { log "$*"; exit 1; }

pg_bindir() {
  if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    dirname "$(readlink -f "$(command -v initdb)")"
    return
  fi
  local newest
  newest=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  [ -n "$newest" ] && [ -x "$newest/initdb" ] || return 1
  echo "$newest"
}

# A loopback port nobody listens on (checked by trying to connect), below the kernel's range for outgoing
# connections: a port a busy machine's clients hold as their own end cannot be listened on. A program
# that still loses a race for its port is started again on another (see start_instance and HAProxy).
free_port() {
  local port low lo=10000 hi
  low=$(cut -f1 /proc/sys/net/ipv4/ip_local_port_range 2>/dev/null || echo 32768)
  hi=$((low - 1))
  if [ "$((hi - lo))" -lt 1000 ]; then lo=20000 hi=60000; fi
  for _ in $(seq 1 200); do
    port=$((lo + (RANDOM * 32768 + RANDOM) % (hi - lo + 1)))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return
    fi
  done
  die "no free loopback port found"
}

wait_for_port() { # port seconds [pid]: fails at once when process pid ends first
  local deadline=$((SECONDS + $2))
  while [ "$SECONDS" -lt "$deadline" ]; do
    if [ -n "${3:-}" ] && ! kill -0 "$3" 2>/dev/null; then return 1; fi
    if (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; then return 0; fi
    sleep 0.2
  done
  return 1
}

random_secret() { head -c 24 /dev/urandom | base64 | tr -d '/+=\n'; }

# The user PostgreSQL runs as, and how to run a command as that user.
pg_user_setup() {
  RUN_AS=()
  PG_OWNER=$(id -un)
  if [ "$(id -u)" -eq 0 ]; then
    if id postgres >/dev/null 2>&1; then
      PG_OWNER=postgres
    else
      id piecefit-pg >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin piecefit-pg
      PG_OWNER=piecefit-pg
    fi
    RUN_AS=(runuser -u "$PG_OWNER" --)
  fi
}

stop_pid() { # name pidfile signal [next signal ...]: each given 10 s, then SIGKILL
  local name=$1 pidfile=$2 pid signal
  shift 2
  [ -f "$pidfile" ] || return 0
  pid=$(cat "$pidfile")
  for signal in "$@" KILL; do
    kill -0 "$pid" 2>/dev/null || break
    [ "$signal" = "$1" ] || log "$name (pid $pid) did not stop; SIG$signal"
    kill "-$signal" "$pid" 2>/dev/null || true
    for _ in $(seq 1 100); do
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
  done
  rm -f "$pidfile"
}

server_dll() {
  local dll=${PIECEFIT_SERVER_DLL:-$ROOT/src/Piecefit.RewardServer/bin/Release/net10.0/Piecefit.RewardServer.dll}
  if [ ! -f "$dll" ]; then
    log "building the reward server"
    dotnet build "$ROOT/src/Piecefit.RewardServer" -c Release -v quiet -nologo >/dev/null
  fi
  [ -f "$dll" ] || die "the reward server is not at $dll"
  echo "$dll"
}

start_instance() { # index [tries]: with more than one try, an instance that cannot have its port moves to another
  local i=$1 tries=${2:-1} port pid
  port=$(sed -n "${i}p" "$dir/instance-ports")
  [ -n "$port" ] || die "no instance $i in $dir"
  mkdir -p "$dir/instance-$i"
  for try in $(seq 1 "$tries"); do
    (
      set -a
      # shellcheck disable=SC1091
      . "$dir/secrets.env"
      set +a
      cd "$dir/instance-$i"
      exec env XDG_CONFIG_HOME="$dir/instance-$i" dotnet "$DLL" --urls "http://127.0.0.1:$port" --db "$DB" \
        >>"$dir/instance-$i/server.log" 2>&1
    ) &
    pid=$!
    echo "$pid" >"$dir/pids/instance-$i.pid"
    wait_for_port "$port" 60 "$pid" && return 0
    stop_pid "instance-$i" "$dir/pids/instance-$i.pid" TERM
    [ "$try" -lt "$tries" ] || break
    log "instance $i did not listen on $port; trying another port"
    port=$(free_port)
    sed -i "${i}s/.*/$port/" "$dir/instance-ports"
  done
  die "instance $i did not listen on $port; see $dir/instance-$i/server.log"
}

load_env() {
  [ -f "$dir/cluster.env" ] || die "no cluster in $dir (run: scripts/cluster.sh up)"
  # shellcheck disable=SC1091
  . "$dir/cluster.env"
}

case "$cmd" in
  up)
    [ -e "$dir/cluster.env" ] && die "a cluster already runs in $dir (scripts/cluster.sh down --dir $dir)"
    # A folder another "up" is still starting in, or one left half-started, is not started over: its
    # secrets would be replaced under the PostgreSQL and instances it holds.
    [ -e "$dir/pids" ] && die "a cluster is starting or was left half-started in $dir (scripts/cluster.sh down --dir $dir)"
    [ -z "$owner" ] || kill -0 "$owner" 2>/dev/null || die "the owner process $owner does not run"
    bindir=$(pg_bindir) || die "PostgreSQL is not installed (apt-get install postgresql)"
    if [ "$instances" -gt 0 ]; then command -v haproxy >/dev/null 2>&1 || die "HAProxy is not installed (apt-get install haproxy)"; fi
    pg_user_setup
    mkdir -p "$dir/pids"
    chmod 0711 "$dir"
    if [ -n "$owner" ]; then
      # A run that ends without its clean-up (killed, or cut short at exit) still leaves nothing running:
      # once the owner is gone (and this "up" has finished), the watcher takes everything down.
      CLUSTER_UP_PID=$$ setsid bash "$SELF" watch --owner "$owner" --dir "$dir" </dev/null >/dev/null 2>&1 &
      echo $! >"$dir/pids/watch.pid"
    fi
    umask 077
    # A password already in the environment is kept (several clusters of one test run share it); else a new one.
    PGPASSWORD=${PGPASSWORD:-$(random_secret)}
    # The file is sourced by bash: a password from the environment is quoted, so a space or "$(" in it is text.
    cat >"$dir/secrets.env" <<EOF
PGPASSWORD=$(printf %q "$PGPASSWORD")
PIECEFIT_BACKENDSETTINGS_AUTHNAME=cluster
PIECEFIT_BACKENDSETTINGS_AUTHPASS=$(random_secret)
PIECEFIT_REWARDSERVER_ADMINTOKEN=$(random_secret)
EOF
    umask 022
    mkdir -p "$dir/pg"
    pwfile="$dir/pg/initdb-password"
    (umask 077; printf '%s\n' "$PGPASSWORD" >"$pwfile")
    chown -R "$PG_OWNER" "$dir/pg"
    "${RUN_AS[@]}" "$bindir/initdb" -D "$dir/pg/data" -U piecefit --auth=scram-sha-256 --pwfile="$pwfile" \
      -E UTF8 --locale=C --no-sync >"$dir/pg/initdb.log" 2>&1 || { rm -f "$pwfile"; die "initdb failed; see $dir/pg/initdb.log"; }
    rm -f "$pwfile"
    pg_port=
    for _ in 1 2 3; do
      pg_port=$(free_port)
      if "${RUN_AS[@]}" "$bindir/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/postgres.log" -w -t 30 \
        -o "-p $pg_port -k $(printf %q "$dir/pg") -c listen_addresses=127.0.0.1 -c max_connections=200 -c fsync=$fsync" start >/dev/null; then
        break
      fi
      pg_port=
    done
    [ -n "$pg_port" ] || die "PostgreSQL did not start; see $dir/pg/postgres.log"
    head -n 1 "$dir/pg/data/postmaster.pid" >"$dir/pids/postgres.pid"
    PGPASSWORD=$PGPASSWORD "$bindir/createdb" -h 127.0.0.1 -p "$pg_port" -U piecefit piecefit \
      || die "the database could not be created"
    DB="Host=127.0.0.1;Port=$pg_port;Username=piecefit;Database=piecefit"
    {
      echo "PG_BINDIR=$bindir"
      echo "PG_PORT=$pg_port"
      echo "DB=\"$DB\""
      echo "INSTANCES=$instances"
      echo "FSYNC=$fsync"
    } >"$dir/cluster.env"
    : >"$dir/instance-ports"
    if [ "$instances" -gt 0 ]; then
      DLL=$(server_dll)
      echo "DLL=\"$DLL\"" >>"$dir/cluster.env"
      for i in $(seq 1 "$instances"); do free_port >>"$dir/instance-ports"; done
      for i in $(seq 1 "$instances"); do start_instance "$i" 3; done
      for try in 1 2 3; do
        lb_port=$(free_port)
        {
          echo "global"
          echo "    maxconn 8192"
          echo "defaults"
          echo "    mode http"
          echo "    timeout connect 2s"
          echo "    timeout client 60s"
          echo "    timeout server 60s"
          echo "    retries 2"
          # A request an instance dropped unanswered (killed mid-request) goes to another one: the server takes
          # a resent report, upload or registration as the game's own retry, stored once.
          echo "    retry-on conn-failure empty-response response-timeout"
          echo "    option redispatch 1"
          echo "frontend players"
          echo "    bind 127.0.0.1:$lb_port"
          echo "    default_backend reward"
          echo "backend reward"
          echo "    balance roundrobin"
          # The check asks the admin gate, which answers 401 without the token: no platform path, so a fault
          # staged for the game on one is neither used up by the checks nor takes every instance out of service.
          echo "    option httpchk GET /admin/staging"
          echo "    http-check expect status 401"
          echo "    default-server inter 500ms fall 2 rise 1"
          i=0
          while read -r port; do
            i=$((i + 1))
            echo "    server s$i 127.0.0.1:$port check"
          done <"$dir/instance-ports"
        } >"$dir/haproxy.cfg"
        haproxy -c -q -f "$dir/haproxy.cfg" || die "the HAProxy configuration is not valid"
        haproxy -db -f "$dir/haproxy.cfg" >"$dir/haproxy.log" 2>&1 &
        echo $! >"$dir/pids/haproxy.pid"
        wait_for_port "$lb_port" 20 "$!" && break
        stop_pid haproxy "$dir/pids/haproxy.pid" TERM
        [ "$try" -lt 3 ] || die "HAProxy did not listen on $lb_port; see $dir/haproxy.log"
        log "HAProxy did not listen on $lb_port ($(tail -n 1 "$dir/haproxy.log")); trying another port"
      done
      echo "LB_PORT=$lb_port" >>"$dir/cluster.env"
      echo "INSTANCE_PORTS=\"$(tr '\n' ' ' <"$dir/instance-ports" | sed 's/ $//')\"" >>"$dir/cluster.env"
    fi
    log "up in $dir: PostgreSQL on 127.0.0.1:$pg_port, $instances instance(s)${lb_port:+, HAProxy on 127.0.0.1:$lb_port}"
    ;;
  watch)
    [ -n "$owner" ] || die "watch needs --owner"
    while kill -0 "$owner" 2>/dev/null && [ -d "$dir" ]; do sleep 1; done
    # An "up" still starting things is let finish first, so that nothing it starts is left behind.
    while [ -n "${CLUSTER_UP_PID:-}" ] && kill -0 "$CLUSTER_UP_PID" 2>/dev/null; do sleep 0.2; done
    [ -d "$dir" ] || exit 0
    rm -f "$dir/pids/watch.pid"
    exec bash "$SELF" down --dir "$dir"
    ;;
  down)
    [ -d "$dir" ] || exit 0
    # The owner's watcher (when "up" started one) ends by itself once DIR is gone; should this "down" be
    # cut short, the watcher still finishes the work when the owner ends.
    [ -f "$dir/cluster.env" ] || [ -d "$dir/pids" ] || die "$dir holds no cluster; left alone"
    stop_pid haproxy "$dir/pids/haproxy.pid" TERM
    for pidfile in "$dir"/pids/instance-*.pid; do
      [ -e "$pidfile" ] && stop_pid "$(basename "$pidfile" .pid)" "$pidfile" TERM
    done
    # SIGINT is PostgreSQL's fast shutdown: open sessions are ended, the data directory left consistent;
    # SIGQUIT, if that takes too long, its immediate shutdown (no checkpoint: the data is thrown away here).
    # A PostgreSQL whose pid was never written (an "up" cut short there, or a pg_ctl that gave up waiting on a
    # server that then came up) is found by its own pid file, when that pid still runs on this data folder.
    if [ ! -f "$dir/pids/postgres.pid" ] && [ -f "$dir/pg/data/postmaster.pid" ]; then
      pid=$(head -n 1 "$dir/pg/data/postmaster.pid")
      if tr '\0' ' ' <"/proc/$pid/cmdline" 2>/dev/null | grep -qF -- "$dir/pg/data"; then
        mkdir -p "$dir/pids"
        echo "$pid" >"$dir/pids/postgres.pid"
      fi
    fi
    stop_pid postgres "$dir/pids/postgres.pid" INT QUIT
    rm -rf "$dir"
    log "down"
    ;;
  kill)
    [ -n "$index" ] || die "kill needs an instance number"
    load_env
    [ -f "$dir/pids/instance-$index.pid" ] || die "instance $index is not running"
    kill -KILL "$(cat "$dir/pids/instance-$index.pid")" 2>/dev/null || true
    rm -f "$dir/pids/instance-$index.pid"
    log "instance $index killed"
    ;;
  start)
    [ -n "$index" ] || die "start needs an instance number"
    load_env
    if [ -f "$dir/pids/instance-$index.pid" ] && kill -0 "$(cat "$dir/pids/instance-$index.pid")" 2>/dev/null; then
      die "instance $index is running"
    fi
    start_instance "$index"
    log "instance $index started"
    ;;
  db-stop)
    load_env
    stop_pid postgres "$dir/pids/postgres.pid" INT QUIT
    log "PostgreSQL stopped"
    ;;
  db-start)
    load_env
    pg_user_setup
    "${RUN_AS[@]}" "$PG_BINDIR/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/postgres.log" -w -t 30 \
      -o "-p $PG_PORT -k $(printf %q "$dir/pg") -c listen_addresses=127.0.0.1 -c max_connections=200 -c fsync=${FSYNC:-on}" start >/dev/null \
      || die "PostgreSQL did not start; see $dir/pg/postgres.log"
    head -n 1 "$dir/pg/data/postmaster.pid" >"$dir/pids/postgres.pid"
    log "PostgreSQL started"
    ;;
  status)
    load_env
    for pidfile in "$dir"/pids/*.pid; do
      [ -e "$pidfile" ] || continue
      pid=$(cat "$pidfile")
      state=stopped
      kill -0 "$pid" 2>/dev/null && state=running
      echo "$(basename "$pidfile" .pid) $pid $state"
    done
    ;;
  *)
    sed -n '2,20p' "$SELF" | sed 's/^# \{0,1\}//'
    [ -z "$cmd" ] && exit 2
    [ "$cmd" = "-h" ] || [ "$cmd" = "--help" ] || exit 2
    ;;
esac
