#!/usr/bin/env bash
# Builds the game's downloads, each holding only what a player needs, into release/:
#   chopbelt-VERSION-linux-x64.tar.gz  the native (Native AOT) build, a menu entry, its icon and installer
#   chopbelt-VERSION-win-x64.zip       chopbelt.exe (windowed, with its icon), self-contained and trimmed
#   chopbelt-VERSION-osx-arm64.zip     ChopBelt.app, self-contained and trimmed, its binaries ad-hoc signed
#   chopbelt-VERSION-symbols.tar.gz    the symbols of the builds made (never in a download)
#
#   ./release.sh                       all three
#   ./release.sh win-x64 osx-arm64     only those (the symbols archive then holds only theirs)
#   ./release.sh --out DIR ...         into DIR instead of release/
#
# Needs the .NET 10 SDK, clang (or gcc with binutils) for the native link, and a display or Xvfb (the game
# draws its own icon). VERSION is the Version property of src/ChopBelt.Desktop/ChopBelt.Desktop.csproj.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

out=release
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] && [ -n "$2" ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    linux-x64|win-x64|osx-arm64) targets+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/ChopBelt.Desktop/ChopBelt.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
# Every archive entry carries the time of the commit built, so the same source packs the same way.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
identifier=com.chopbelt.game

# One fixed work folder, the same for every checkout: the trimmer and the native linker write paths under it into
# the binaries (and the symbols), and with the sources mapped to /_/ (ContinuousIntegrationBuild) the same commit
# then builds byte for byte the same wherever it is checked out. Runs at the same time wait for each other.
work=/tmp/chopbelt-release
if command -v flock >/dev/null 2>&1; then
  exec 9>"$work.lock"
  flock 9
fi
rm -rf "$work"
mkdir -p "$work" || { echo "release.sh: cannot make the work folder $work" >&2; exit 1; }
trap 'rm -rf "$work"' EXIT
ci=(-p:ContinuousIntegrationBuild=true -p:Deterministic=true)

# Each build gets its own output folders, so they run side by side and never touch the working tree's.
start() { # name, command...
  local name=$1; shift
  ( "$@" >"$work/$name.log" 2>&1; echo $? >"$work/$name.rc" ) &
}
finish() { # name
  while [ ! -e "$work/$1.rc" ]; do sleep 0.2; done
  if [ "$(cat "$work/$1.rc")" != 0 ]; then
    cat "$work/$1.log" >&2
    echo "release.sh: $1 failed" >&2
    exit 1
  fi
}

start tool dotnet build tools/ChopBelt.Release -c Release "${ci[@]}" --artifacts-path "$work/tool" -o "$work/tool/out"
start icon-build dotnet build "$project" -c Release "${ci[@]}" --artifacts-path "$work/icon-build" -o "$work/icon-build/out"
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) start "$t" dotnet publish "$project" -c Release -r linux-x64 "${ci[@]}" -p:PublishAot=true \
                 --artifacts-path "$work/a-$t" -o "$work/pub-$t" ;;
    *) start "$t" dotnet publish "$project" -c Release -r "$t" "${ci[@]}" --self-contained -p:PublishAot=false \
         -p:PublishSingleFile=true -p:PublishTrimmed=true --artifacts-path "$work/a-$t" -o "$work/pub-$t" ;;
  esac
done

# The icon, drawn by the game itself at every size a platform wants.
finish icon-build
icons=$work/icons
draw=("$work/icon-build/out/chopbelt" --app-icon "$icons")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "release.sh: the icon is drawn in a window: run on a desktop, or install xvfb and xauth" >&2; exit 1; }
  draw=(xvfb-run -a -s "-screen 0 640x480x24" "${draw[@]}")
fi
"${draw[@]}"
finish tool
tool=$work/tool/out/chopbelt-release
"$tool" icons "$icons" "$work/iconfiles"

fill() { # template, output: the version and the like put in
  sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/${minos:-}/g" -e "s/@IDENTIFIER@/$identifier/g" "$1" >"$2"
}
fonts() { # destination folder
  mkdir -p "$1"
  cp src/ChopBelt.Desktop/fonts/DejaVuSans.ttf src/ChopBelt.Desktop/fonts/DejaVuSans-Bold.ttf \
     src/ChopBelt.Desktop/fonts/LICENSE.txt src/ChopBelt.Desktop/fonts/README.txt "$1/"
}

symbols=$work/stage/chopbelt-$version-symbols
made=()
for t in "${targets[@]}"; do
  finish "$t"
  pub=$work/pub-$t
  name=chopbelt-$version-$t
  stage=$work/stage/$name
  mkdir -p "$stage" "$symbols/$t"
  cp "$pub"/*.pdb "$symbols/$t/" 2>/dev/null || true
  case "$t" in
    linux-x64)
      install -m 755 "$pub/chopbelt" "$stage/chopbelt"
      install -m 755 "$pub/libraylib.so" "$stage/libraylib.so"
      cp "$pub/chopbelt.dbg" "$symbols/$t/"
      fonts "$stage/fonts"
      mkdir -p "$stage/icons"
      for s in 16 24 32 48 64 128 256 512; do cp "$icons/icon-$s.png" "$stage/icons/chopbelt-$s.png"; done
      cp packaging/linux/chopbelt.desktop "$stage/"
      install -m 755 packaging/linux/install.sh "$stage/install.sh"
      fill packaging/linux/README.txt "$stage/README.txt"
      archive=$out/$name.tar.gz ;;
    win-x64)
      cp "$pub/chopbelt.exe" "$pub/raylib.dll" "$stage/"
      "$tool" exe-icon "$stage/chopbelt.exe" "$icons"
      fonts "$stage/fonts"
      fill packaging/windows/README.txt "$stage/README.txt"
      sed -i 's/$/\r/' "$stage/README.txt" "$stage/fonts/LICENSE.txt" "$stage/fonts/README.txt"
      archive=$out/$name.zip ;;
    osx-arm64)
      app=$stage/ChopBelt.app/Contents
      mkdir -p "$app/MacOS" "$app/Frameworks" "$app/Resources"
      # Copied as built: the SDK and raylib's own build signed them, and any change would void that.
      install -m 755 "$pub/chopbelt" "$app/MacOS/chopbelt"
      install -m 755 "$pub/libraylib.dylib" "$app/Frameworks/libraylib.dylib"
      cp "$work/iconfiles/ChopBelt.icns" "$app/Resources/"
      fonts "$app/Resources/fonts"
      # The bundle asks for the newest macOS any of its binaries needs.
      minos=$("$tool" min-macos "$app/MacOS/chopbelt" "$app/Frameworks/libraylib.dylib")
      fill packaging/macos/Info.plist "$app/Info.plist"
      fill packaging/macos/README.txt "$stage/README.txt"
      archive=$out/$name.zip ;;
  esac
  chmod -R u=rwX,go=rX "$stage"
  "$tool" pack "$stage" "$archive" "$epoch"
  made+=("$archive")
done
chmod -R u=rwX,go=rX "$symbols"
"$tool" pack "$symbols" "$out/chopbelt-$version-symbols.tar.gz" "$epoch"
made+=("$out/chopbelt-$version-symbols.tar.gz")

for f in "${made[@]}"; do
  printf '%s  %s\n' "$(du -h "$f" | cut -f1)" "${f#"$root"/}"
done
