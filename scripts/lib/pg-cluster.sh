# Sourced: pg_start starts a throw-away PostgreSQL cluster in a temporary folder on a free
# loopback port and exports GYRODIAL_TEST_POSTGRES; pg_stop stops it and removes the folder.
pg_dir=""
pg_as=()
pg_bin=""
pg_stop() {
  if [ -n "$pg_dir" ] && [ -f "$pg_dir/data/postmaster.pid" ]; then
    "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1
  fi
  [ -n "$pg_dir" ] && rm -rf "$pg_dir"
  pg_dir=""
}
pg_start() {
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
    echo "PostgreSQL: initdb not found (Debian package postgresql)"; return 1
  fi
  pg_dir=$(mktemp -d /tmp/gyrodial-pg.XXXXXX)
  if [ "$(id -u)" -eq 0 ]; then
    if ! id postgres >/dev/null 2>&1; then echo "PostgreSQL: no 'postgres' user to run the server as"; return 1; fi
    chown postgres "$pg_dir"
    pg_as=(runuser -u postgres --)
  fi
  if ! "${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U gyrodial -A trust -E UTF8 >"$pg_dir/initdb.log" 2>&1; then
    echo "PostgreSQL: initdb failed:"; cat "$pg_dir/initdb.log"; return 1
  fi
  local port try
  for try in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue   # taken
    # Durable settings (fsync on), unlike the test cluster: the figures are those of a real server.
    if "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
        -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c max_connections=300" \
        start >/dev/null 2>&1; then
      export GYRODIAL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=gyrodial;Database=postgres"
      return 0
    fi
  done
  echo "PostgreSQL: the server did not start:"; cat "$pg_dir/server.log" 2>/dev/null; return 1
}
