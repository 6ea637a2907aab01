#!/usr/bin/env bash
# Builds the game's downloads, each holding only what a player needs, into release/:
#   chopbelt-VERSION-linux-x64.tar.gz  the native (Native AOT) build, a menu entry, its icon and installer
#   chopbelt-VERSION-win-x64.zip       chopbelt.exe (windowed, with its icon), self-contained and trimmed
#   chopbelt-VERSION-osx-arm64.zip     ChopBelt.app for Apple silicon, self-contained and trimmed, signed and sealed ad hoc
#   chopbelt-VERSION-osx-x64.zip       the same for Intel Macs
#   chopbelt-VERSION-symbols.tar.gz    the symbols of the builds made (never in a download)
#   SHA256SUMS                         the hash of each archive made, for sha256sum -c
#
#   ./release.sh                       all four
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
    linux-x64|win-x64|osx-arm64|osx-x64) targets+=("$1"); shift ;;
    *) echo "release.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/ChopBelt.Desktop/ChopBelt.Desktop.csproj
# The project's own words (version, product, company, copyright), read once; the Windows exe and the Mac bundle show them.
properties=$(dotnet msbuild "$project" -getProperty:Version -getProperty:Product -getProperty:AssemblyTitle -getProperty:Company -getProperty:Copyright)
property() { printf '%s\n' "$properties" | sed -n "s/^ *\"$1\": *\"\(.*\)\",\{0,1\}\$/\1/p"; }
version=$(property Version)
copyright=$(property Copyright)
[ -n "$version" ] && [ -n "$copyright" ] || { echo "release.sh: cannot read the version and copyright of $project" >&2; exit 1; }
# Every archive entry carries the time of the commit built (or SOURCE_DATE_EPOCH), so the same source packs the same way.
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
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
  # The status is written whatever it is (under set -e a failing command would end the subshell before it, and the
  # wait for it would never end), and whole: finish reads it once the file is there.
  ( if "$@" >"$work/$name.log" 2>&1; then status=0; else status=$?; fi
    echo "$status" >"$work/$name.rc.part" && mv "$work/$name.rc.part" "$work/$name.rc" ) &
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
  sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/${minos:-}/g" -e "s/@IDENTIFIER@/$identifier/g" -e "s/@MACHINE@/${machine:-}/g" \
      -e "s/@COPYRIGHT@/$copyright/g" "$1" >"$2"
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
      cp LICENSE "$stage/LICENSE.txt"
      archive=$out/$name.tar.gz ;;
    win-x64)
      cp "$pub/chopbelt.exe" "$pub/raylib.dll" "$stage/"
      printf '%s\n' "$properties" >"$work/properties.json"
      "$tool" exe-resources "$stage/chopbelt.exe" "$icons" "$work/properties.json"
      fonts "$stage/fonts"
      fill packaging/windows/README.txt "$stage/README.txt"
      cp LICENSE "$stage/LICENSE.txt"
      sed -i 's/$/\r/' "$stage/README.txt" "$stage/LICENSE.txt" "$stage/fonts/LICENSE.txt" "$stage/fonts/README.txt"
      archive=$out/$name.zip ;;
    osx-*)
      app=$stage/ChopBelt.app/Contents
      mkdir -p "$app/MacOS" "$app/Frameworks" "$app/Resources"
      install -m 755 "$pub/chopbelt" "$app/MacOS/chopbelt"
      install -m 755 "$pub/libraylib.dylib" "$app/Frameworks/libraylib.dylib"
      cp "$work/iconfiles/ChopBelt.icns" "$app/Resources/"
      fonts "$app/Resources/fonts"
      # The bundle asks for the newest macOS any of its binaries needs.
      minos=$("$tool" min-macos "$app/MacOS/chopbelt" "$app/Frameworks/libraylib.dylib")
      if [ "$t" = osx-arm64 ]; then machine="Apple silicon"; else machine="Intel"; fi
      fill packaging/macos/Info.plist "$app/Info.plist"
      fill packaging/macos/README.txt "$stage/README.txt"
      cp LICENSE "$stage/LICENSE.txt"
      # Last, once nothing in the bundle changes any more: raylib signed as nested code, every resource's hash
      # in _CodeSignature/CodeResources, and the executable signed over Info.plist and that seal.
      "$tool" seal-app "$stage/ChopBelt.app" "$identifier"
      archive=$out/$name.zip ;;
  esac
  chmod -R u=rwX,go=rX "$stage"
  "$tool" pack "$stage" "$archive" "$epoch"
  made+=("$archive")
done
chmod -R u=rwX,go=rX "$symbols"
"$tool" pack "$symbols" "$out/chopbelt-$version-symbols.tar.gz" "$epoch"
made+=("$out/chopbelt-$version-symbols.tar.gz")

"$tool" sums "$out" "${made[@]}"

for f in "${made[@]}" "$out/SHA256SUMS"; do
  printf '%s  %s\n' "$(du -h "$f" | cut -f1)" "${f#"$root"/}"
done
