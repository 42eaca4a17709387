#!/usr/bin/env bash
# Builds the game for one system as one self-contained program, in dist/RID/:
#   ./publish.sh linux-x64    dist/linux-x64/gunline, with gunline.desktop and gunline.png
#   ./publish.sh win-x64      dist/win-x64/gunline.exe
#   ./publish.sh osx-arm64    dist/osx-arm64/Gunline.app
# Each system builds in its own bin/RID and obj/RID folders, so the normal build is left as it is.
set -euo pipefail
cd "$(dirname "$0")"

rid=${1:-}
case "$rid" in
  linux-x64|win-x64|osx-arm64) ;;
  *) echo "usage: ./publish.sh linux-x64|win-x64|osx-arm64" >&2; exit 2 ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
exe=gunline
[ "$rid" = win-x64 ] && exe=gunline.exe
out=dist/$rid
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# Native libraries ride inside the file and are unpacked on the first start.
dotnet publish src/Gunline.Desktop -c Release -r "$rid" --self-contained \
  -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
  -p:DebugType=none -o "$stage" -v quiet -nologo
# The assembly keeps its name (gunline.dll beside Gunline.dll would clash where case is ignored);
# the program the player starts is gunline.
built=Gunline.Desktop
[ "$rid" = win-x64 ] && built=Gunline.Desktop.exe
mv "$stage/$built" "$stage/$exe"

rm -rf "$out"
mkdir -p "$out"
notices=(LICENSE THIRD-PARTY-NOTICES.md)
case "$rid" in
  linux-x64)
    cp "$stage/$exe" packaging/linux/gunline.desktop packaging/gunline.png "${notices[@]}" "$out/"
    chmod +x "$out/$exe"
    ;;
  win-x64)
    cp "$stage/$exe" "${notices[@]}" "$out/"
    ;;
  osx-arm64)
    app=$out/Gunline.app/Contents
    mkdir -p "$app/MacOS" "$app/Resources"
    cp "$stage/$exe" "$app/MacOS/"
    chmod +x "$app/MacOS/$exe"
    version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
    cp packaging/gunline.png "${notices[@]}" "$app/Resources/"
    ;;
esac
leftover=$(find "$stage" -type f ! -name "$exe" -printf '%f ')
[ -z "$leftover" ] || echo "publish: left out of the single file and not shipped: $leftover" >&2
echo "publish: $out"
