#!/usr/bin/env bash
# Runs the backend as a cluster on this machine's loopback: Redis (append-only), PostgreSQL and N silos.
#   scripts/cluster.sh start N   starts them (building the backend first when it is not built)
#   scripts/cluster.sh stop      ends what start started, and nothing else
# Everything lives in $CLUSTER_DIR (default /tmp/bingo-cluster): data, pid files and the logs in logs/.
# Ports: Redis $REDIS_PORT (6390), PostgreSQL $PG_PORT (5440); silo i (1..N) plays on 7800+i, serves HTTP on
# 7900+i and talks to the other silos on 11110+i. $SILO_SETTINGS names a settings file for every silo (match rules).
set -euo pipefail
cd "$(dirname "$0")/.."

dir=${CLUSTER_DIR:-/tmp/bingo-cluster}
redis_port=${REDIS_PORT:-6390}
pg_port=${PG_PORT:-5440}
backend=src/Backend/bin/Release/net10.0/Backend.dll

pg_bin() {
    local found
    found=$(command -v "$1" 2>/dev/null || ls /usr/lib/postgresql/*/bin/"$1" 2>/dev/null | sort -V | tail -1)
    [ -n "$found" ] || { echo "PostgreSQL's $1 is not installed (apt-get install postgresql)." >&2; exit 1; }
    echo "$found"
}

# PostgreSQL refuses to run as root: as root its files belong to the postgres user and it runs as that user.
as_pg() {
    if [ "$(id -u)" = "0" ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

wait_for_port() {
    for _ in $(seq 1 150); do
        (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null && return 0
        sleep 0.2
    done
    echo "Nothing answers on port $1; see $dir/logs." >&2
    return 1
}

start() {
    local n=$1
    command -v redis-server >/dev/null || { echo "redis-server is not installed (apt-get install redis-server)." >&2; exit 1; }
    mkdir -p "$dir/logs" "$dir/redis"
    [ -f "$backend" ] || dotnet build src/Backend -c Release >"$dir/logs/build.log"

    redis-server --port "$redis_port" --bind 127.0.0.1 --dir "$dir/redis" --appendonly yes --appendfsync everysec \
        --save "" --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/logs/redis.log"
    wait_for_port "$redis_port"

    if [ ! -f "$dir/pg/PG_VERSION" ]; then
        mkdir -p "$dir/pg"
        [ "$(id -u)" = "0" ] && chown postgres "$dir/pg"
        as_pg "$(pg_bin initdb)" -D "$dir/pg" -U postgres --auth=trust >"$dir/logs/initdb.log"
    fi
    [ "$(id -u)" = "0" ] && chown postgres "$dir/logs" && touch "$dir/logs/postgres.log" && chown postgres "$dir/logs/postgres.log"
    as_pg "$(pg_bin pg_ctl)" -D "$dir/pg" -l "$dir/logs/postgres.log" -w \
        -o "-p $pg_port -k /tmp -c listen_addresses=127.0.0.1" start >/dev/null
    "$(pg_bin psql)" -h 127.0.0.1 -p "$pg_port" -U postgres -tAc "SELECT 1 FROM pg_roles WHERE rolname = 'bingo'" | grep -q 1 ||
        "$(pg_bin psql)" -h 127.0.0.1 -p "$pg_port" -U postgres -qc "CREATE ROLE bingo LOGIN" -c "CREATE DATABASE bingo OWNER bingo"

    for i in $(seq 1 "$n"); do
        mkdir -p "$dir/silo$i"
        nohup dotnet "$backend" ${SILO_SETTINGS:+--settings "$SILO_SETTINGS"} --cluster --game-port $((7800 + i)) --http-port $((7900 + i)) --silo-port $((11110 + i)) \
            --redis "127.0.0.1:$redis_port" --postgres "Host=127.0.0.1;Port=$pg_port;Username=bingo;Database=bingo" \
            --data-dir "$dir/silo$i" >"$dir/logs/silo$i.log" 2>&1 </dev/null &
        echo $! >"$dir/silo$i.pid"
    done
    for i in $(seq 1 "$n"); do wait_for_port $((7800 + i)); done
    echo "Cluster of $n silos up: game servers on 127.0.0.1:7801..$((7800 + n)), services on http://127.0.0.1:7901/ ..; logs in $dir/logs"
}

stop() {
    for pidfile in "$dir"/silo*.pid; do
        [ -f "$pidfile" ] || continue
        local pid
        pid=$(cat "$pidfile")
        kill -TERM "$pid" 2>/dev/null || true
        for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
        kill -KILL "$pid" 2>/dev/null || true
        rm -f "$pidfile"
    done
    if [ -f "$dir/pg/postmaster.pid" ]; then
        as_pg "$(pg_bin pg_ctl)" -D "$dir/pg" -m fast -w stop >/dev/null || true
    fi
    if [ -f "$dir/redis.pid" ]; then
        local pid
        pid=$(cat "$dir/redis.pid")
        kill -TERM "$pid" 2>/dev/null || true
        for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
        rm -f "$dir/redis.pid"
    fi
    echo "Cluster stopped; data kept in $dir"
}

case "${1:-}" in
    start) start "${2:-3}" ;;
    stop) stop ;;
    *) echo "Usage: $0 start N | stop" >&2; exit 2 ;;
esac
