#!/usr/bin/env bash
# Builds what players download: tools/release.sh VERSION writes into dist/
#   zephyrine-VERSION-linux-x64.tar.gz   one folder: zephyrine, what it loads, the desktop entry,
#                                        the icons, the AppStream metadata, install.sh, uninstall.sh
#   zephyrine-VERSION-win-x64.zip        Zephyrine.exe and what it loads
#   zephyrine-VERSION-osx-arm64.zip      Zephyrine.app
#   SHA256SUMS
# Each is self-contained (no .NET needed) and compiled ahead of time (ReadyToRun).
set -euo pipefail
cd "$(dirname "$0")/.."
version="${1:-}"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.-]+)?$ ]] \
    || { echo "usage: tools/release.sh VERSION (like 1.0.0 or 1.1.0-beta.2)" >&2; exit 2; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dist="$PWD/dist"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
rm -rf "$dist"
mkdir -p "$dist"

# Framework code nothing calls is trimmed away; the game's own assemblies and the packages' stay
# whole (partial trimming), since they find types by reflection. The JSON serializer keeps its
# reflection, which the trimmer would switch off. Nothing else a player loads is dropped: CI runs
# the unpacked Linux download for two game minutes with no error (.ci/run).
publish() {
    local rid="$1" out="$2"
    # The executable's intermediate files per platform, so no platform's ahead-of-time code reaches another's.
    rm -rf "src/Zephyrine/obj/Release/net10.0/$rid" "src/Zephyrine/bin/Release/net10.0/$rid"
    echo "== publish $rid"
    dotnet publish src/Zephyrine -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:Version="$version" -p:AppendRuntimeIdentifierToOutputPath=true \
        -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial \
        -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
        -p:JsonSerializerIsReflectionEnabledByDefault=true \
        -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
        -o "$out"
    # The program databases, and on Linux and macOS what only a debugger, a crash dump or a trace
    # session loads (Windows keeps every native library its Zephyrine.deps.json names).
    find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete
    case "$rid" in
        win-*) ;;
        *) find "$out" -maxdepth 1 \( -name 'createdump' -o -name 'libmscordaccore.*' -o -name 'libmscordbi.*' \
               -o -name 'libcoreclrtraceptprovider.so' \) -delete ;;
    esac
    echo "$version" > "$out/VERSION"
}

# The icons are the game's own, drawn by "render-icon" and kept under Resources/Icons.
icons=src/Game/Resources/Icons
today="$(date -u +%Y-%m-%d)"
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$today/g" "$1"; }

# Linux: one folder in a tarball.
name="zephyrine-$version-linux-x64"
linux="$work/$name"
publish linux-x64 "$linux"
mv "$linux/Zephyrine" "$linux/zephyrine"
mkdir -p "$linux/icons"
for size in 48 128 256; do cp "$icons/zephyrine-$size.png" "$linux/icons/"; done
cp tools/release/zephyrine.desktop "$linux/"
fill tools/release/zephyrine.metainfo.xml > "$linux/zephyrine.metainfo.xml"
cp tools/release/install.sh tools/release/uninstall.sh "$linux/"
chmod 755 "$linux/zephyrine" "$linux/install.sh" "$linux/uninstall.sh"
if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net --explain "$linux/zephyrine.metainfo.xml"
fi
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$linux/zephyrine.desktop"; fi
tar -C "$work" -cf - "$name" | gzip -9 > "$dist/$name.tar.gz"

# Windows: Zephyrine.exe and everything beside it.
name="zephyrine-$version-win-x64"
publish win-x64 "$work/$name"
(cd "$work" && zip -q -9 -r "$dist/$name.zip" "$name")

# macOS: Zephyrine.app, the game in Contents/MacOS, its icon in Contents/Resources.
name="zephyrine-$version-osx-arm64"
app="$work/$name/Zephyrine.app"
publish osx-arm64 "$app/Contents/MacOS"
mkdir -p "$app/Contents/Resources"
fill tools/release/Info.plist > "$app/Contents/Info.plist"
printf 'APPL????' > "$app/Contents/PkgInfo"
python3 tools/release/icns.py "$app/Contents/Resources/Zephyrine.icns" \
    ic07="$icons/zephyrine-128.png" ic08="$icons/zephyrine-256.png"
chmod 755 "$app/Contents/MacOS/Zephyrine"
(cd "$work/$name" && zip -q -9 -r -y "$dist/$name.zip" Zephyrine.app)

(cd "$dist" && sha256sum -- *.tar.gz *.zip > SHA256SUMS)
echo "== dist"
ls -l "$dist"
