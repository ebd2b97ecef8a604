#!/usr/bin/env bash
# Builds the game and opens its window. Without a display it uses Xvfb when installed (you will not see
# the window then; pass --driver to script it) and otherwise says how to get one.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
. "$root/scripts/setup-common.sh"
require_dotnet
install_packages || exit 1
dotnet build "$root/src/KiteDuel/KiteDuel.csproj" -c Release -nologo -v quiet
exe="$root/src/KiteDuel/bin/Release/net10.0/kiteduel"
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || [ "$(uname)" != Linux ]; then
    exec "$exe" "$@"
elif command -v xvfb-run >/dev/null; then
    echo "No display found: running under Xvfb (a virtual screen)."
    exec xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" "$@"
else
    echo "No display found. Run this from a desktop session, or install Xvfb (apt-get install xvfb xauth)"
    echo "to run on a virtual screen, or play headless: $exe --headless --driver"
    exit 1
fi
