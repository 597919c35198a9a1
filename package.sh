#!/usr/bin/env bash
# Builds the release from this checkout into dist/:
#   truck-delivery-<version>-linux-x64.tar.gz  the game, its launcher, menu entry and icons, to unpack anywhere
#   truck-delivery_<version>_amd64.deb         the same, installed under /opt/truck-delivery
# The build is self-contained: the machines it runs on need neither the .NET SDK nor its runtime.
# Building it needs the .NET 10 SDK and dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")"

name=truck-delivery
version=$(dotnet msbuild src/TruckDelivery.Desktop -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "package.sh: unexpected version '$version'" >&2; exit 1; }
command -v dpkg-deb >/dev/null || { echo "package.sh: dpkg-deb is missing (apt-get install dpkg)" >&2; exit 1; }

# The builds go to a folder of their own, emptied first, so a release never mixes with (or disturbs)
# the working tree's bin/ and obj/; at a fixed path the same sources build the same files.
artifacts="$PWD/obj/package"
work=$(mktemp -d)
trap 'rm -rf "$work" "$artifacts"' EXIT
rm -rf "$artifacts"
tree="$work/$name-$version-linux-x64"
tarball="dist/$name-$version-linux-x64.tar.gz"
package="dist/${name}_${version}_amd64.deb"
mkdir -p "$tree" dist
# A failed run leaves no package behind that could pass for this one.
rm -f "$tarball" "$package"

# A build's own chatter is shown only when it fails.
quietly() {
  local log="$work/build.log"
  "$@" >"$log" 2>&1 || { cat "$log" >&2; return 1; }
}

echo "package: building $name $version"
# Trimming takes out only the parts of the .NET libraries the game never calls (TrimMode partial):
# the game's own assemblies and its packages stay whole, because the runtime finds component steps
# by reflection. The trim analysis warns about that reflection, which is why it is quiet here.
quietly dotnet publish src/TruckDelivery.Desktop -c Release -r linux-x64 --self-contained \
  -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
  --artifacts-path "$artifacts" -o "$tree/lib"
# The runtime's tracing hook needs LTTng, which a player's machine rarely has; without it the runtime skips tracing.
rm -f "$tree/lib/libcoreclrtraceptprovider.so"
[ -f "$tree/lib/libraylib.so" ] || { echo "package.sh: the native Raylib library is not beside the game" >&2; exit 1; }

quietly dotnet build tools/TruckDelivery.IconPainter -c Release --artifacts-path "$artifacts"
dotnet "$artifacts/bin/TruckDelivery.IconPainter/release/TruckDelivery.IconPainter.dll" "$tree/icons"

install -m 755 packaging/truck-delivery "$tree/$name"
install -m 644 packaging/truck-delivery.desktop "$tree/$name.desktop"
find "$tree" -type d -exec chmod 755 {} +
find "$tree/lib" -type f -exec chmod 644 {} +
chmod 755 "$tree/lib/TruckDelivery" "$tree/lib/createdump"

said=$("$tree/$name" --version)
[ "$said" = "$name $version" ] || { echo "package.sh: the build says '$said', expected '$name $version'" >&2; exit 1; }

# The same stamp on every file, so the same sources pack the same archives.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
  -cf - "$(basename "$tree")" | gzip -n -9 > "$tarball"

deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/opt/$name" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/icons"
cp -a "$tree/$name" "$tree/lib" "$deb/opt/$name/"
ln -s "/opt/$name/$name" "$deb/usr/bin/$name"
cp -a "$tree/$name.desktop" "$deb/usr/share/applications/"
cp -a "$tree/icons/hicolor" "$deb/usr/share/icons/"
# What the game loads: the C and C++ runtimes for .NET; GL and the X libraries the window opens
# (glibc 2.35 for the prebuilt Raylib). Fonts and a sound library only make it look and sound right.
cat > "$deb/DEBIAN/control" <<EOF
Package: $name
Version: $version
Architecture: amd64
Maintainer: Truck Delivery <feedback@truckdelivery.game>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1
Recommends: fontconfig, fonts-dejavu-core, libasound2 | libpulse0
Section: games
Priority: optional
Description: truck delivery driving game
 Drive a physically simulated truck through four cities, take jobs at the
 depots, couple the trailer at the pickup and race the clock to the drop
 point while speeding fines and collision damage eat the pay. Gold from
 deliveries buys bigger trucks.
EOF
find "$deb" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
dpkg-deb --root-owner-group -Zxz --build "$deb" "$package" >/dev/null

ls -l "$tarball" "$package" | awk '{print "package: " $9 " (" $5 " bytes)"}'
