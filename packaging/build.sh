#!/usr/bin/env bash
# Builds Skidline's download packages from a clean clone, on Linux (GNU tar, zip and python3 on PATH):
#
#   bash packaging/build.sh [--out DIR] [linux-x64] [win-x64] [osx-arm64] [osx-x64]
#
# With no system named it builds all four into DIR (default: artifacts/ at the repository's root):
#   skidline-<version>-linux-x64.tar.gz   a folder with the executable, libraylib.so, icons, menu entry, install.sh
#   skidline-<version>-win-x64.zip        Skidline.exe (one file) with raylib.dll and skidline.ico beside it
#   skidline-<version>-osx-arm64.zip      Skidline.app and a README.txt on opening it
#   skidline-<version>-osx-x64.zip        the same for Intel Macs
# Every package is self-contained (no .NET to install) and compiled ahead of time (ReadyToRun) for a quick start.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
here="$root/packaging"
project="$root/src/Skidline/Skidline.csproj"
out="$root/artifacts"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=${2:?--out needs a folder}; shift 2 ;;
        linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
        -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "build.sh: unknown argument $1 (see --help)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for tool in dotnet tar zip python3; do
    command -v "$tool" >/dev/null 2>&1 || { echo "build.sh needs $tool on PATH" >&2; exit 1; }
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "build.sh: no version in Directory.Build.props (got '$version')" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/skidline-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
# Archives carry the commit's time and no builder's user names, so the same commit packs the same bytes.
stamp=$(git -C "$root" log -1 --format=%ct 2>/dev/null || echo 0)

echo "== Skidline $version: icons"
dotnet build "$project" -c Release -o "$work/host" -v quiet -nologo >/dev/null
dotnet "$work/host/Skidline.dll" --write-icons "$work/icons"

publish() { # rid, folder
    echo "== Skidline $version: publishing $1"
    # Quiet unless it fails: then its errors are what CI shows.
    dotnet publish "$project" -c Release -r "$1" --self-contained true -nologo -v quiet \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -o "$2" > "$work/publish-$1.log" || { cat "$work/publish-$1.log" >&2; exit 1; }
    # Symbols are for our own debugging, not for players' downloads.
    rm -f "$2"/*.pdb
}

tarball() { # folder (its parent is the archive's root), archive
    tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
        -cf - "$(basename "$1")" | gzip -9n > "$2"
}

zipup() { # folder (packed with its name as the archive's root), archive
    rm -f "$2"
    find "$1" -exec touch -h -d "@$stamp" {} +
    (cd "$(dirname "$1")" && find "$(basename "$1")" -print | LC_ALL=C sort | zip -qX -@ "$2")
}

for rid in "${rids[@]}"; do
    name="skidline-$version-$rid"
    case "$rid" in
        linux-x64)
            dir="$work/$name"
            publish "$rid" "$dir"
            mkdir -p "$dir/icons"
            cp "$work/icons"/skidline-*.png "$dir/icons/"
            cp "$here/linux/skidline.desktop" "$dir/"
            sed -e "s/@VERSION@/$version/g" "$here/linux/README.txt" > "$dir/README.txt"
            install -m 755 "$here/linux/install.sh" "$here/linux/uninstall.sh" "$dir/"
            chmod 755 "$dir/Skidline" "$dir/libraylib.so"
            archive="$out/$name.tar.gz"
            tarball "$dir" "$archive"
            ;;
        win-x64)
            dir="$work/$name"
            publish "$rid" "$dir"
            cp "$work/icons/skidline.ico" "$dir/"
            # Windows' Notepad before 2018 wants CRLF line ends.
            sed -e "s/@VERSION@/$version/g" -e 's/$/\r/' "$here/windows/README.txt" > "$dir/README.txt"
            archive="$out/$name.zip"
            zipup "$dir" "$archive"
            ;;
        osx-arm64|osx-x64)
            app="$work/$name/Skidline.app"
            publish "$rid" "$app/Contents/MacOS"
            mkdir -p "$app/Contents/Resources"
            cp "$work/icons/skidline.icns" "$app/Contents/Resources/"
            minos=$(python3 "$here/macho_minos.py" "$app"/Contents/MacOS/Skidline "$app"/Contents/MacOS/*.dylib)
            sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" "$here/macos/Info.plist" > "$app/Contents/Info.plist"
            printf 'APPL????' > "$app/Contents/PkgInfo"
            arch=$([ "$rid" = osx-arm64 ] && echo "Apple silicon" || echo "Intel")
            sed -e "s/@VERSION@/$version/g" -e "s/@MINOS@/$minos/g" -e "s/@ARCH@/$arch/g" "$here/macos/README.txt" > "$work/$name/README.txt"
            chmod 755 "$app/Contents/MacOS/Skidline"
            # The SDK signs the executable ad hoc; where Apple's codesign is at hand, seal the whole bundle too.
            if command -v codesign >/dev/null 2>&1; then codesign --force --deep --sign - "$app"; fi
            archive="$out/$name.zip"
            (cd "$work/$name" && zipup "Skidline.app" "$archive" && touch -d "@$stamp" README.txt && zip -qX "$archive" README.txt)
            ;;
    esac
    echo "   $archive ($(du -h "$archive" | cut -f1))"
done
