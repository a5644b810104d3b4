# Installs the Debian packages that a command needs, where this user may; otherwise says in one
# line what to install. Sourced by ./play, ./test, ./bench and .ci/run.

# The window needs the X client libraries that SDL loads when it starts.
# shellcheck disable=SC2034
TESSEL_PACKAGES_run="liblua5.3-0 libgl1 libgl1-mesa-dri libfontconfig1 fonts-dejavu-core fonts-wqy-microhei
    libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3"
TESSEL_PACKAGES_test="$TESSEL_PACKAGES_run xvfb xdotool xz-utils"

# The one thing these commands cannot install themselves.
if ! command -v dotnet >/dev/null; then
    echo "tessel: please install the .NET 10 SDK (dotnet was not found on PATH)" >&2
    exit 1
fi

ensure_packages() {
    local wanted_var="TESSEL_PACKAGES_$1" missing=() package
    for package in ${!wanted_var}; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    if ! command -v apt-get >/dev/null; then
        echo "tessel: please install ${missing[*]} (or your system's equivalents)" >&2
        return 0
    fi
    local sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo -n"
    if $sudo true 2>/dev/null; then
        echo "tessel: installing ${missing[*]}" >&2
        { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}"; } >/dev/null 2>&1 ||
            echo "tessel: could not install ${missing[*]}; please install them" >&2
    else
        echo "tessel: please install ${missing[*]}: sudo apt-get install ${missing[*]}" >&2
    fi
}
