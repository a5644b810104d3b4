# Installs the Debian packages that a command needs, where this user may; where they are missing and cannot be
# installed, says in one line what to install and stops the command. Sourced by ./play, ./test, ./bench and .ci/run.

# The window needs the X client libraries that SDL loads when it starts.
# shellcheck disable=SC2034
TESSEL_PACKAGES_run="liblua5.3-0 libgl1 libgl1-mesa-dri libfontconfig1 fonts-dejavu-core fonts-wqy-microhei
    libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3"
# The boundary's tests and the collector's figure compare scripts with the plain interpreter.
TESSEL_PACKAGES_test="$TESSEL_PACKAGES_run lua5.3 xvfb xdotool xz-utils"
TESSEL_PACKAGES_bench="$TESSEL_PACKAGES_run lua5.3"

# The one thing these commands cannot install themselves.
if ! command -v dotnet >/dev/null; then
    echo "tessel: please install the .NET 10 SDK (dotnet was not found on PATH)" >&2
    exit 1
fi

ensure_packages() {
    local wanted_var="TESSEL_PACKAGES_$1" missing=() package
    # Elsewhere than on Debian the packages have other names; what is missing shows when it is first loaded.
    if ! command -v dpkg-query >/dev/null || ! command -v apt-get >/dev/null; then
        return 0
    fi
    for package in ${!wanted_var}; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    local sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo -n"
    if ! $sudo true 2>/dev/null; then
        echo "tessel: please install ${missing[*]}: sudo apt-get install ${missing[*]}" >&2
        exit 1
    fi
    echo "tessel: installing ${missing[*]}" >&2
    local apt_log
    apt_log="$(mktemp)"
    if ! { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}"; } >"$apt_log" 2>&1; then
        grep -E '^(E|Err):' "$apt_log" >&2 || tail -n 5 "$apt_log" >&2
        rm -f "$apt_log"
        echo "tessel: could not install ${missing[*]}; please install them: sudo apt-get install ${missing[*]}" >&2
        exit 1
    fi
    rm -f "$apt_log"
}
