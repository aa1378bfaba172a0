#!/usr/bin/env bash
# Builds an archive a player can download, unpack and play: a self-contained build of the game
# (the .NET runtime inside, precompiled), its content, a README for players, the licence, the
# changelog and the licence notices of everything bundled.
#
#   tools/package.sh linux-x64|win-x64|osx-arm64|osx-x64
#       ->  dist/bowline-<version>-<rid>.tar.gz (.zip for Windows), and dist/SHA256SUMS
#
# Two runs on the same commit give the same archive byte for byte: the build is deterministic
# with its source path mapped away, every file gets the commit's time (or SOURCE_DATE_EPOCH),
# and the archive lists its files in a fixed order with fixed owners. The build runs in a
# scratch copy of the source, so the working tree's own build output is left alone.
set -euo pipefail

rid=${1:-}
case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "usage: tools/package.sh linux-x64|win-x64|osx-arm64|osx-x64" >&2; exit 2 ;;
esac

repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
id=io.bowline.Bowline

version=$(dotnet msbuild src/Bowline.Desktop/Bowline.Desktop.csproj -nologo -getProperty:Version)
name="bowline-$version-$rid"
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
    SOURCE_DATE_EPOCH=$(git log -1 --format=%ct 2>/dev/null || echo 0)
fi
export SOURCE_DATE_EPOCH
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

echo "package: $name"
src="$scratch/src-tree"
mkdir -p "$src"
# Tracked files and new ones not ignored: what a clean clone plus this change would hold.
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
    git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do
        [ -e "$f" ] && printf '%s\0' "$f"
    done | tar --null -T - -cf - | tar -xf - -C "$src"
else
    tar --exclude=bin --exclude=obj --exclude=dist -cf - . | tar -xf - -C "$src"
fi

# The icons come from the game's own painter, through a plain build of the host.
icons="$scratch/icons"
mkdir -p "$icons"
dotnet build "$src/src/Bowline.Desktop/Bowline.Desktop.csproj" -c Release -p:BowlineReadyToRun=false -nologo -v quiet >/dev/null
dotnet "$src/src/Bowline.Desktop/bin/Release/net10.0/bowline.dll" --write-icon "$icons"

out="$scratch/publish"
# Trimming keeps the game's own assemblies whole (partial mode): its configuration binding and
# debug options read their fields by reflection. The source path is mapped to a fixed one so
# nothing in the output depends on where the scratch copy happened to be.
dotnet publish "$src/src/Bowline.Desktop/Bowline.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none -p:Deterministic=true -p:ContinuousIntegrationBuild=true -p:PathMap="$src=/bowline" \
    -p:BowlineIcon="$icons/bowline.ico" -nologo -v quiet -o "$out"

# What every archive carries beside the game.
top="$scratch/stage/$name"
mkdir -p "$top/licenses/dotnet"
packaging="$src/tools/packaging"
case "$rid" in
    osx-*)
        app="$top/Bowline.app/Contents"
        game="$app/MacOS"
        mkdir -p "$app/Resources"
        cp -R "$out" "$game"
        cp "$icons/bowline.icns" "$app/Resources/bowline.icns"
        # The bundle needs what its newest native library needs (raylib is built for the newest).
        macos_min=$(python3 "$packaging/macos_min_version.py" "$game")
        sed -e "s/@VERSION@/$version/g" -e "s/@MACOS_MIN@/$macos_min/g" "$packaging/Info.plist" > "$app/Info.plist"
        ;;
    *)
        game="$top"
        cp -R "$out/." "$top/"
        # The README names every system's needs; the macOS one is what the Mac window library needs.
        raylib_mac=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/raylib-cs" -path '*osx*' -name libraylib.dylib | head -n 1)
        macos_min=$(python3 "$packaging/macos_min_version.py" "$(dirname "$raylib_mac")")
        ;;
esac
case "$macos_min" in macOS*) ;; *) macos_min="macOS $macos_min" ;; esac
sed -e "s/@VERSION@/$version/g" -e "s/@MACOS_MIN@/$macos_min/g" "$packaging/README.txt" > "$top/README.txt"
cp "$src/LICENSE" "$top/LICENSE"
cp "$src/CHANGELOG.md" "$top/CHANGELOG.md"
cp "$packaging/THIRD-PARTY-NOTICES.txt" "$top/"
cp "$packaging"/licenses/*.txt "$top/licenses/"
# A self-contained build names the one runtime it carries.
runtime_version=$(sed -n 's/.*"version": *"\([0-9][^"]*\)".*/\1/p' "$out/bowline.runtimeconfig.json" | head -n 1)
runtime_pack="${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$runtime_version"
for f in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    if [ -f "$runtime_pack/$f" ]; then
        cp "$runtime_pack/$f" "$top/licenses/dotnet/$f"
    else
        echo "package: the runtime's $f was not found in $runtime_pack" >&2
        exit 1
    fi
done

if [ "$rid" = linux-x64 ]; then
    cp "$packaging/$id.desktop" "$top/"
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" "$packaging/$id.metainfo.xml" > "$top/$id.metainfo.xml"
    cp "$packaging/install.sh" "$top/"
    cp "$icons/bowline-256.png" "$top/bowline.png"
    for png in "$icons"/bowline-*.png; do
        size=$(basename "$png" .png); size=${size#bowline-}
        mkdir -p "$top/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$top/icons/hicolor/${size}x${size}/apps/$id.png"
    done
fi

# Fixed modes and times: the archive must not depend on the umask or the clock of the build.
find "$top" -type d -exec chmod 755 {} +
find "$top" -type f -exec chmod 644 {} +
for exe in "$game/bowline" "$top/install.sh" "$game/createdump"; do
    [ -f "$exe" ] && chmod 755 "$exe"
done
find "$top" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

mkdir -p "$repo/dist"
if [ "$rid" = win-x64 ]; then
    archive="$repo/dist/$name.zip"
    rm -f "$archive"
    (cd "$scratch/stage" && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -q -X -9 -@ "$archive")
else
    archive="$repo/dist/$name.tar.gz"
    tar -C "$scratch/stage" --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner \
        --format=gnu -cf - "$name" | gzip -n -9 > "$archive"
fi

# Checksums of every archive of this version in dist/, for players to check their download.
(cd "$repo/dist" && find . -maxdepth 1 -type f \( -name "bowline-$version-*.tar.gz" -o -name "bowline-$version-*.zip" \) -printf '%f\n' \
    | LC_ALL=C sort | xargs sha256sum > SHA256SUMS)
echo "package: $archive ($(du -h "$archive" | cut -f1)), sha256 $(sha256sum "$archive" | cut -c1-16)…"
