#!/usr/bin/env bash
# Runs every test, after making sure this machine has what the window tests need.
#   ./test.sh                      all tests
#   ./test.sh --filter Knife       any arguments go to dotnet test
# On Debian it installs what is missing with apt-get (as root, or through sudo without a password);
# elsewhere, or without those rights, it names the missing packages and stops.
set -euo pipefail
cd "$(dirname "$0")"

# package: a file that shows it is installed (a command on PATH, or a path)
needs=(
  "xvfb:Xvfb"
  "xauth:xauth"
  "xdotool:xdotool"
  "x11-utils:xdpyinfo"
  "strace:strace"
  "libgl1:libGL.so.1"
  "libglx-mesa0:libGLX_mesa.so.0"
  "libgl1-mesa-dri:swrast_dri.so"
  "libegl1:libEGL.so.1"
  "libx11-6:libX11.so.6"
  "libxrandr2:libXrandr.so.2"
  "libxinerama1:libXinerama.so.1"
  "libxcursor1:libXcursor.so.1"
  "libxi6:libXi.so.6"
  "libxext6:libXext.so.6"
  "libx11-xcb1:libX11-xcb.so.1"
  "libasound2:libasound.so.2"
  "fonts-dejavu-core:/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"
  # The download tests: release.sh's native link, the Windows build under Wine, the Linux menu entry.
  "gcc:gcc"
  "binutils:ld"
  "wine:wine"
  "wine64:/usr/lib/wine/wine64"
  "desktop-file-utils:desktop-file-validate"
  "gtk-update-icon-cache:gtk-update-icon-cache"
  "x11-xserver-utils:xrdb"
)

present() {
  local what=$1
  case "$what" in
    /*) [ -e "$what" ] ;;
    *.so*) ldconfig -p 2>/dev/null | grep -q "/$what\$" || find /usr/lib /lib -name "$what" -print -quit 2>/dev/null | grep -q . ;;
    *) command -v "$what" >/dev/null 2>&1 ;;
  esac
}

missing=()
for entry in "${needs[@]}"; do
  present "${entry#*:}" || missing+=("${entry%%:*}")
done

if [ ${#missing[@]} -eq 0 ]; then
  echo "test.sh: every package the tests need is installed"
else
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"; else sudo="none"; fi
  fi
  if ! command -v apt-get >/dev/null 2>&1 || [ "$sudo" = none ]; then
    echo "test.sh: the tests need these packages, and this script cannot install them here: ${missing[*]}" >&2
    exit 1
  fi
  echo "test.sh: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  aptlog=$(mktemp)
  if ! { $sudo apt-get update -qq && $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}"; } >"$aptlog" 2>&1; then
    cat "$aptlog" >&2; rm -f "$aptlog"
    echo "test.sh: apt-get could not install ${missing[*]}" >&2
    exit 1
  fi
  rm -f "$aptlog"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The run's temporary files go into a folder of its own, removed at the end, so the run leaves nothing in the
# temporary folder: what the .NET SDK, NuGet and Wine keep there goes with it, and whatever a test left behind is
# named and fails the run. The lock-file tests play the game as nobody, who must reach its folders.
outer_tmp=${TMPDIR:-/tmp}
run_tmp=$(mktemp -d "$outer_tmp/cbtest.XXXXXX")
chmod 755 "$run_tmp"
export TMPDIR=$run_tmp
log=$run_tmp/test.log
trap 'rm -rf "$run_tmp"' EXIT

# The tools' own: MSBuild's and NuGet's folders, the empty ones the SDK makes and keeps (six letters, from
# mkdtemp), the pipes of its build servers, Wine's server folder.
left_behind() {
  local f name
  for f in "$run_tmp"/* "$run_tmp"/.[!.]*; do
    [ -e "$f" ] || [ -L "$f" ] || continue
    name=${f##*/}
    case "$name" in
      test.log|MSBuildTemp*|MSBuild[0-9]*|NuGetScratch*|CoreFxPipe_*|wine-*|.dotnet) continue ;;
    esac
    if [ -d "$f" ] && [[ "$name" =~ ^[A-Za-z0-9]{6}$ ]] && [ -z "$(ls -A "$f")" ]; then continue; fi
    printf '%s\n' "$name"
  done
}

# dotnet test passes a filter that matches nothing as success; a mistyped filter must not look like a green run.
filtered=false
for arg in "$@"; do
  case "$arg" in --filter|--filter=*) filtered=true ;; esac
done
status=0
dotnet test ChopBelt.sln "$@" 2>&1 | tee "$log" || status=${PIPESTATUS[0]}
if [ "$status" -eq 0 ] && [ "$filtered" = true ] && ! grep -Eq '^(Passed|Failed)! +- Failed: +[0-9]+, Passed: +[0-9]+' "$log"; then
  echo "test.sh: no test matches the filter; nothing was run" >&2
  status=1
fi
left=$(left_behind)
if [ -n "$left" ]; then
  echo "test.sh: the tests left these in the temporary folder (each test must remove what it makes):" $left >&2
  [ "$status" -ne 0 ] || status=1
fi
exit "$status"
