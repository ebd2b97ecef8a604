# Shared by play.sh and test.sh: installs what a fresh Debian machine lacks (when run as root) and builds.
set -euo pipefail

missing_packages() {
    local need=()
    [ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
    for lib in libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6 libGL.so.1; do
        ldconfig -p 2>/dev/null | grep -q "$lib" || need+=("$lib")
    done
    [ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(mesa-dri)
    printf '%s\n' "${need[@]}"
}

# Maps what is missing to Debian package names and installs them, plus any extra packages asked for.
install_packages() {
    local want=() item
    while read -r item; do
        case "$item" in
            "") ;;
            libX11.so.6) want+=(libx11-6) ;;
            libXrandr.so.2) want+=(libxrandr2) ;;
            libXinerama.so.1) want+=(libxinerama1) ;;
            libXcursor.so.1) want+=(libxcursor1) ;;
            libXi.so.6) want+=(libxi6) ;;
            libGL.so.1) want+=(libgl1 libglx-mesa0) ;;
            mesa-dri) want+=(libgl1-mesa-dri) ;;
            *) want+=("$item") ;;
        esac
    done < <(missing_packages)
    for item in "$@"; do
        case "$item" in
            xvfb) command -v xvfb-run >/dev/null || want+=(xvfb xauth) ;;
            redis-server) command -v redis-server >/dev/null || want+=(redis-server) ;;
            *) want+=("$item") ;;
        esac
    done
    [ ${#want[@]} -eq 0 ] && return 0
    if [ "$(id -u)" -ne 0 ]; then
        echo "These Debian packages are missing: ${want[*]}"
        echo "Install them with: sudo apt-get install ${want[*]}"
        return 1
    fi
    echo "Installing ${want[*]} ..."
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${want[@]}" >/dev/null
}

require_dotnet() {
    if ! command -v dotnet >/dev/null; then
        echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download"
        exit 1
    fi
}
