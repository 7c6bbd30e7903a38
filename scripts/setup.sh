#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks to build, run and test Tolvane, and starts the
# test database. Idempotent: packages already present are not touched.
#   scripts/setup.sh game   — what the game needs (window, GL, audio)
#   scripts/setup.sh test   — the above plus Xvfb and PostgreSQL for the tests
set -euo pipefail
mode="${1:-game}"

packages=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxtst6 libasound2 fonts-dejavu-core)
if [ "$mode" = test ]; then
  packages+=(xvfb xauth x11-utils postgresql dbus-daemon libsecret-tools gnome-keyring)
fi

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "setup: installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "setup: missing Debian packages: ${missing[*]} (install them as root)" >&2
  fi
fi

if ! command -v dotnet >/dev/null; then
  echo "setup: the .NET 10 SDK is required (dotnet on PATH)" >&2
  exit 1
fi

if [ "$mode" = test ] && [ "$(id -u)" = 0 ] && command -v pg_lsclusters >/dev/null; then
  # A local PostgreSQL for the service tests; the connection string reaches them through the environment.
  cluster=$(pg_lsclusters -h | awk 'NR==1{print $1" "$2}')
  if [ -z "$cluster" ]; then
    ver=$(ls /usr/lib/postgresql | sort -V | tail -1)
    pg_createcluster "$ver" main >/dev/null
    cluster="$ver main"
  fi
  pg_ctlcluster $cluster start 2>/dev/null || true
  for _ in $(seq 1 30); do
    su postgres -c "psql -qtAc 'select 1'" >/dev/null 2>&1 && break
    sleep 0.5
  done
  su postgres -c "psql -qtAc \"select 1 from pg_roles where rolname='tolvane'\"" | grep -q 1 ||
    su postgres -c "psql -qc \"create role tolvane login superuser password 'tolvane-test'\"" >/dev/null
fi
