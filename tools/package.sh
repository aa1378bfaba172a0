#!/usr/bin/env bash
# Builds an archive a player can download, unpack and play: a self-contained build of the game
# (the .NET runtime inside, precompiled), its content, a README for players and the licence
# notices of everything bundled.
#
#   tools/package.sh linux-x64|win-x64|osx-arm64   ->   dist/bowline-<version>-<rid>.tar.gz (.zip for Windows)
#
# The build runs in a scratch copy of the source, so the working tree's own build output is
# left alone.
set -euo pipefail

rid=${1:-}
case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "usage: tools/package.sh linux-x64|win-x64|osx-arm64" >&2; exit 2 ;;
esac

repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild src/Bowline.Desktop/Bowline.Desktop.csproj -nologo -getProperty:Version)
name="bowline-$version-$rid"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

echo "package: $name"
# Tracked files and new ones not ignored: what a clean clone plus this change would hold.
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
    git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do
        [ -e "$f" ] && printf '%s\0' "$f"
    done | tar --null -T - -cf - | tar -xf - -C "$scratch"
else
    tar --exclude=bin --exclude=obj --exclude=dist -cf - . | tar -xf - -C "$scratch"
fi

stage="$scratch/stage/$name"
# Trimming keeps the game's own assemblies whole (partial mode): its configuration binding and
# debug options read their fields by reflection.
dotnet publish "$scratch/src/Bowline.Desktop/Bowline.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none -nologo -v quiet -o "$stage"

packaging="$repo/tools/packaging"
cp "$packaging/README.txt" "$packaging/THIRD-PARTY-NOTICES.txt" "$stage/"
mkdir -p "$stage/licenses/dotnet"
cp "$packaging"/licenses/*.txt "$stage/licenses/"
# A self-contained build names the one runtime it carries.
runtime_version=$(sed -n 's/.*"version": *"\([0-9][^"]*\)".*/\1/p' "$stage/bowline.runtimeconfig.json" | head -n 1)
runtime_pack="${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$rid/$runtime_version"
for f in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
    if [ -f "$runtime_pack/$f" ]; then
        cp "$runtime_pack/$f" "$stage/licenses/dotnet/$f"
    else
        echo "package: the runtime's $f was not found in $runtime_pack" >&2
        exit 1
    fi
done

if [ "$rid" = linux-x64 ]; then
    cp "$packaging/bowline.desktop" "$stage/"
    cp "$packaging/install.sh" "$stage/"
    chmod +x "$stage/install.sh" "$stage/bowline"
    # The launcher icon is the one the game paints for its window; the host's own build writes it.
    dotnet build "$scratch/src/Bowline.Desktop/Bowline.Desktop.csproj" -c Release -p:BowlineReadyToRun=false -nologo -v quiet
    dotnet "$scratch/src/Bowline.Desktop/bin/Release/net10.0/bowline.dll" --write-icon "$stage/bowline.png"
fi

mkdir -p "$repo/dist"
if [ "$rid" = win-x64 ]; then
    archive="$repo/dist/$name.zip"
    rm -f "$archive"
    (cd "$scratch/stage" && zip -qr -9 "$archive" "$name")
else
    archive="$repo/dist/$name.tar.gz"
    tar -C "$scratch/stage" -czf "$archive" "$name"
fi
echo "package: $archive ($(du -h "$archive" | cut -f1))"
