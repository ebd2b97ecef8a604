#!/usr/bin/env bash
# Installs what the tests need on a fresh machine (Xvfb, Mesa, fonts, Redis, PostgreSQL; as root), builds everything and
# runs every test, with the release packages built and started. Tests that open a window run the real executable under Xvfb's software renderer.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
. "$root/scripts/setup-common.sh"
require_dotnet
install_packages xvfb redis-server || exit 1
. "$root/scripts/postgres-for-tests.sh"
if ! start_test_postgres && [ -n "${CI:-}" ]; then echo "CI needs the PostgreSQL test to run."; exit 1; fi
cd "$root"
dotnet build KiteDuel.sln -c Release -nologo -v quiet
# The release packages, built as a release is; their tests unpack and start them.
bash "$root/scripts/package.sh"
export KITEDUEL_TEST_PACKAGES="$root/dist"
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1920x1080x24"); fi
"${run[@]}" dotnet test KiteDuel.sln -c Release --no-build -nologo --logger "console;verbosity=minimal"
