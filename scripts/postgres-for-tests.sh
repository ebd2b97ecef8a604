# Sourced by test.sh: a throwaway PostgreSQL cluster for the social service's PostgreSQL test. It lives in a
# temporary folder on a free port, only for this run, and is stopped and removed on exit. Its connection string is
# exported as KITEDUEL_TEST_POSTGRES; without it the test is skipped (and under CI the run fails instead).

postgres_bin() {
    if command -v initdb >/dev/null && command -v pg_ctl >/dev/null; then dirname "$(command -v initdb)"; return 0; fi
    ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

start_test_postgres() {
    local bin user port
    bin="$(postgres_bin)"
    if [ -z "$bin" ] && [ "$(id -u)" -eq 0 ]; then
        install_packages postgresql || true
        bin="$(postgres_bin)"
    fi
    if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
        echo "PostgreSQL is not installed (Debian: apt-get install postgresql): its test will be skipped."
        return 1
    fi
    pg_dir="$(mktemp -d /tmp/kiteduel-pg.XXXXXX)"
    trap stop_test_postgres EXIT
    # The server refuses to run as root: as root, the cluster belongs to the postgres user (or nobody).
    local run=()
    if [ "$(id -u)" -eq 0 ]; then
        user=postgres
        id "$user" >/dev/null 2>&1 || user=nobody
        chown "$user" "$pg_dir"
        run=(runuser -u "$user" --)
    fi
    pg_ctl_cmd=("${run[@]}" "$bin/pg_ctl" -D "$pg_dir/data")
    if ! "${run[@]}" "$bin/initdb" -D "$pg_dir/data" -U kiteduel -A trust --no-sync -E UTF8 >"$pg_dir/initdb.log" 2>&1; then
        echo "Could not make a test PostgreSQL cluster; its test will be skipped."
        tail -n 20 "$pg_dir/initdb.log"
        return 1
    fi
    # A port below the ephemeral range that nothing answers on; another process may still take it first, so a
    # start that fails is tried again on another port.
    local started=""
    for _ in 1 2 3 4 5; do
        port=$((20000 + RANDOM % 12000))
        if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then continue; fi
        if "${pg_ctl_cmd[@]}" -w -t 30 -l "$pg_dir/server.log" \
               -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
               start >/dev/null 2>&1; then
            started=1
            break
        fi
    done
    if [ -z "$started" ]; then
        echo "Could not start a test PostgreSQL; its test will be skipped. Log:"
        tail -n 20 "$pg_dir/server.log" 2>/dev/null
        return 1
    fi
    export KITEDUEL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=kiteduel;Database=postgres"
    echo "Test PostgreSQL running on port $port."
}

stop_test_postgres() {
    if [ -n "${pg_dir:-}" ] && [ -d "$pg_dir/data" ]; then "${pg_ctl_cmd[@]}" -m immediate stop >/dev/null 2>&1 || true; fi
    [ -n "${pg_dir:-}" ] && rm -rf "$pg_dir"
}
