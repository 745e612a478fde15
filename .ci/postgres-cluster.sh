# A throw-away PostgreSQL cluster for the tests: source this file, then
#   pg_cluster_start   installs Debian's postgresql when it is missing, starts a cluster in a new temporary
#                      folder on 127.0.0.1 and a free port, as a user that is not root, and exports
#                      ZEPHYRINE_TEST_POSTGRES (an Npgsql connection string the tests use);
#   pg_cluster_stop    stops it and removes the folder (safe to call twice; put it in a trap).
# The cluster trusts local connections and keeps nothing: it is for tests on this machine only.

pg_cluster_bin() {
    local initdb
    initdb="$(command -v initdb 2>/dev/null || true)"
    if [ -n "$initdb" ]; then dirname "$(readlink -f "$initdb")"; return; fi
    ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

pg_cluster_start() {
    PG_BIN="$(pg_cluster_bin)"
    if [ -z "$PG_BIN" ] || [ ! -x "$PG_BIN/initdb" ]; then
        if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
            (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null) \
                || { echo "could not install PostgreSQL"; return 1; }
        fi
        PG_BIN="$(pg_cluster_bin)"
        [ -n "$PG_BIN" ] && [ -x "$PG_BIN/initdb" ] || { echo "no PostgreSQL server on this machine"; return 1; }
    fi
    PG_DIR="$(mktemp -d /tmp/zephyrine-pg.XXXXXX)"
    PG_AS=()
    if [ "$(id -u)" = 0 ]; then
        # PostgreSQL refuses to run as root: the cluster belongs to an unprivileged user.
        PG_USER=nobody
        id "$PG_USER" >/dev/null 2>&1 || PG_USER=postgres
        chown "$PG_USER" "$PG_DIR"
        PG_AS=(runuser -u "$PG_USER" --)
    fi
    chmod 700 "$PG_DIR"
    local port
    port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')"
    (cd "$PG_DIR" && "${PG_AS[@]}" "$PG_BIN/initdb" -D "$PG_DIR/data" -U zephyrine --auth=trust -E UTF8 --no-locale >"$PG_DIR/initdb.log" 2>&1) \
        || { cat "$PG_DIR/initdb.log"; return 1; }
    (cd "$PG_DIR" && "${PG_AS[@]}" "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$PG_DIR -c max_connections=300 -c shared_buffers=128MB" start >/dev/null) \
        || { cat "$PG_DIR/server.log"; return 1; }
    PG_PORT="$port"
    export ZEPHYRINE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=zephyrine;Database=postgres"
    echo "PostgreSQL $("$PG_BIN/postgres" --version | awk '{print $3}') on 127.0.0.1:$port (as ${PG_USER:-$(id -un)}, in $PG_DIR)"
}

pg_cluster_stop() {
    if [ -n "${PG_DIR:-}" ] && [ -d "$PG_DIR/data" ]; then
        (cd "$PG_DIR" && "${PG_AS[@]}" "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1) || true
    fi
    [ -n "${PG_DIR:-}" ] && rm -rf "$PG_DIR"
    PG_DIR=""
    unset ZEPHYRINE_TEST_POSTGRES
}

# Makes an empty database NAME in the running cluster and prints its Npgsql connection string.
pg_cluster_createdb() {
    "$PG_BIN/psql" -q -h "$PG_DIR" -p "$PG_PORT" -U zephyrine -d postgres -c "CREATE DATABASE $1" >/dev/null
    echo "${ZEPHYRINE_TEST_POSTGRES/Database=postgres/Database=$1}"
}
