#!/usr/bin/env bash
# Builds the release with ./package.sh and tries what a player downloads: the tarball and the .deb
# are unpacked into temporary folders, and each game is asked its version and run headless with no
# .NET SDK to be found (off PATH, DOTNET_ROOT unset and, as root, its folder hidden).
# Ends with a line `release: N passed, N failed`.
set -uo pipefail
cd "$(dirname "$0")/.."

name=truck-delivery
sizes=(16 24 32 48 64 128 256 512)
passed=0 failed=0 skipped=0
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# check NAME COMMAND...: runs the command, counts it and shows its output when it fails.
check() {
  local what=$1 out
  shift
  if out=$("$@" 2>&1); then
    passed=$((passed + 1))
    echo "ok    $what"
  else
    failed=$((failed + 1))
    echo "FAIL  $what"
    printf '%s\n' "$out" | tail -n 25 | sed 's/^/      /'
  fi
}

skip() {
  skipped=$((skipped + 1))
  echo "skip  $1"
}

finish() {
  echo "release: $passed passed, $failed failed, $skipped skipped"
  [ "$failed" -eq 0 ]
  exit
}

fail() {
  echo "$*" >&2
  return 1
}

# ---- the packages ----

started=$(date +%s)
rm -f dist/$name-*-linux-x64.tar.gz dist/${name}_*_amd64.deb
check "package.sh builds the release" ./package.sh
echo "      (package.sh took $(($(date +%s) - started)) s)"
version=$(dotnet msbuild src/TruckDelivery.Desktop -getProperty:Version)
tarball="dist/$name-$version-linux-x64.tar.gz"
deb="dist/${name}_${version}_amd64.deb"
check "both packages carry the version $version in their names" test -f "$tarball" -a -f "$deb"
[ -f "$tarball" ] && [ -f "$deb" ] || finish

# Unpacked where a player might: a folder with a space in its name.
mkdir -p "$tmp/my games" "$tmp/deb"
tar -xzf "$tarball" -C "$tmp/my games"
dpkg-deb -x "$deb" "$tmp/deb"
tar_root="$tmp/my games/$name-$version-linux-x64"
deb_root="$tmp/deb/opt/$name"

png_size() { od -An -tu1 -j16 -N8 "$1" | awk '{print $1*16777216+$2*65536+$3*256+$4 "x" $5*16777216+$6*65536+$7*256+$8}'; }

has_icons() { # HICOLOR_DIR
  local size file
  for size in "${sizes[@]}"; do
    file="$1/${size}x${size}/apps/$name.png"
    [ -f "$file" ] || fail "missing $file" || return
    [ "$(png_size "$file")" = "${size}x${size}" ] || fail "$file is $(png_size "$file")" || return
  done
}

has_build() { # ROOT: the launcher and a self-contained build with the native Raylib library beside it
  [ -x "$1/$name" ] || fail "no launcher in $1" || return
  [ -x "$1/lib/TruckDelivery" ] || fail "no game in $1/lib" || return
  [ -f "$1/lib/libraylib.so" ] || fail "no native Raylib library in $1/lib" || return
  grep -q '"includedFrameworks"' "$1/lib/TruckDelivery.runtimeconfig.json" || fail "the build leans on an installed .NET"
}

tarball_layout() {
  has_build "$tar_root" && [ -f "$tar_root/$name.desktop" ] && has_icons "$tar_root/icons/hicolor"
}

deb_layout() {
  has_build "$deb_root" || return
  [ "$(readlink "$tmp/deb/usr/bin/$name")" = "/opt/$name/$name" ] || fail "/usr/bin/$name does not lead to /opt/$name/$name" || return
  [ -f "$tmp/deb/usr/share/applications/$name.desktop" ] || fail "no menu entry" || return
  has_icons "$tmp/deb/usr/share/icons/hicolor"
}

deb_control() {
  local field
  for field in "Package=$name" "Version=$version" "Architecture=amd64"; do
    [ "$(dpkg-deb -f "$deb" "${field%%=*}")" = "${field#*=}" ] || fail "control: ${field%%=*} is not ${field#*=}" || return
  done
  dpkg-deb -f "$deb" Maintainer | grep -q '<.*@.*>' || fail "control: no Maintainer address" || return
  local depends
  depends=$(dpkg-deb -f "$deb" Depends)
  for lib in libc6 libgl1 libx11-6; do
    [[ ", $depends," == *", $lib"[\ ,]* ]] || fail "control: Depends lacks $lib: $depends" || return
  done
}

check "the tarball holds the build, the launcher, the menu entry and the icons" tarball_layout
check "the .deb puts the build under /opt/$name, the launcher on PATH, the entry and icons in the menu's folders" deb_layout
check "the .deb names itself, its version, its maker and the GL and X libraries it needs" deb_control

if command -v desktop-file-validate >/dev/null 2>&1; then
  check "the menu entries pass desktop-file-validate" \
    desktop-file-validate "$tar_root/$name.desktop" "$tmp/deb/usr/share/applications/$name.desktop"
else
  skip "desktop-file-validate is not installed (apt-get install desktop-file-utils)"
fi

# ---- the games, run as a player without the SDK would ----

sdk=""
if command -v dotnet >/dev/null 2>&1; then sdk=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
hide_sdk=no
if [ -n "$sdk" ] && [ "$(id -u)" = 0 ] && unshare -m true 2>/dev/null; then hide_sdk=yes; fi

# without_sdk BIN COMMAND...: runs from a neutral folder with only BIN on PATH, a home of its own,
# DOTNET_ROOT unset and, as root, the SDK's folder covered in a private mount namespace.
without_sdk() {
  local bin=$1
  shift
  mkdir -p "$tmp/home" "$tmp/elsewhere"
  local run=(env -i HOME="$tmp/home" XDG_DATA_HOME="$tmp/home/data" PATH="$bin" "$@")
  if [ "$hide_sdk" = yes ]; then
    (cd "$tmp/elsewhere" && unshare -m sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$sdk" "${run[@]}")
  else
    (cd "$tmp/elsewhere" && "${run[@]}")
  fi
}

# A PATH holding the launcher through a link, and the few plain tools a launcher script may use.
path_for() { # KIND LAUNCHER
  local bin="$tmp/bin-$1" tool
  mkdir -p "$bin"
  ln -sf "$2" "$bin/$name"
  for tool in sh readlink dirname basename; do ln -sf "$(command -v "$tool")" "$bin/$tool"; done
  echo "$bin"
}

no_sdk_in_reach() { # BIN
  without_sdk "$1" /bin/sh -c '! command -v dotnet && [ -z "${DOTNET_ROOT:-}" ] && { [ -z "$0" ] || [ ! -e "$0/dotnet" ] || [ "$1" = no ]; }' \
    "$sdk" "$hide_sdk"
}

answers_version() { # BIN
  local said
  said=$(without_sdk "$1" "$name" --version) || fail "exit $?: $said" || return
  [ "$said" = "$name $version" ] || fail "--version said '$said', not '$name $version'"
}

plays_headless() { # BIN: 60 frames, the save where it goes today (XDG_DATA_HOME/truck-delivery)
  rm -rf "$tmp/home/data"
  local out
  out=$(without_sdk "$1" "$name" --headless --frames 60 2>&1) || fail "exit $?: $out" || return
  [[ "$out" == *"scene 'garage' loaded"* ]] || fail "no garage: $out" || return
  [ -f "$tmp/home/data/$name/prefs.dat" ] || fail "no save in \$XDG_DATA_HOME/$name: $out"
}

delivers_a_job() { # BIN: the trimmed build through one whole self-driven delivery
  local out
  out=$(without_sdk "$1" "$name" --headless --demo --save-dir "$tmp/demo-save" 2>&1) || fail "exit $?: $out" || return
  [[ "$out" == *"demo: delivered"* ]] || fail "$out"
}

opens_its_window() { # BIN: a real window under a virtual X server, its last frame kept as a PNG
  local shot="$tmp/shot.png" out
  out=$(cd "$tmp/elsewhere" && env -u DOTNET_ROOT PATH="$1:/usr/bin:/bin" XDG_DATA_HOME="$tmp/home/window" \
    xvfb-run -a -s "-screen 0 1280x720x24" "$name" --frames 30 --width 640 --height 360 --screenshot "$shot" 2>&1) \
    || fail "exit $?: $out" || return
  [ "$(png_size "$shot")" = "640x360" ] || fail "no 640x360 screenshot: $out"
}

[ "$hide_sdk" = yes ] || echo "      (the SDK's folder cannot be hidden here: it is only kept off PATH)"
for kind in tarball deb; do
  if [ "$kind" = tarball ]; then launcher="$tar_root/$name"; else launcher="$deb_root/$name"; fi
  bin=$(path_for "$kind" "$launcher")
  check "$kind: no dotnet in reach of the game" no_sdk_in_reach "$bin"
  check "$kind: '$name --version' answers '$name $version'" answers_version "$bin"
  check "$kind: 60 headless frames, saving under \$XDG_DATA_HOME/$name" plays_headless "$bin"
done
check "tarball: the demo delivers a job" delivers_a_job "$tmp/bin-tarball"
if command -v xvfb-run >/dev/null 2>&1; then
  check "deb: the game opens its window" opens_its_window "$tmp/bin-deb"
else
  skip "xvfb-run is not installed: the window was not tried"
fi

finish
