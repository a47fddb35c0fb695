# Shared by run.sh and test.sh: installs the Debian packages the game and its tests need, only
# when something is missing. Never prompts (CI has no standard input).

_apt_install() {
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo -n"; else
      echo "Missing packages: $* (run as root or install them)" >&2; return 1; fi
  fi
  echo "Installing: $*" >&2
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -y -q >/dev/null
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "$@" >/dev/null
}

_missing() {
  local out=() p
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || out+=("$p")
  done
  echo "${out[@]:-}"
}

_need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
    return 1
  fi
}

ensure_runtime_packages() {
  _need_dotnet
  local miss
  miss=$(_missing libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig fonts-noto-core fonts-noto-cjk)
  [ -z "$miss" ] || _apt_install $miss
}

ensure_system_packages() {
  _need_dotnet
  local miss
  # xdotool: the window tests press keys and buttons through the X server, as a player does.
  # binutils: an install test strips the native libraries as distribution packaging does.
  miss=$(_missing xvfb xauth xdotool binutils libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fontconfig fonts-noto-core fonts-noto-cjk)
  [ -z "$miss" ] || _apt_install $miss
}
