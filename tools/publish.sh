#!/usr/bin/env bash
# Makes the release archives: for each platform the program with the .NET runtime, its content,
# the native raylib library and a read-me, so that it runs where no .NET is installed.
#
#   tools/publish.sh [--out DIR] [linux-x64] [win-x64] [osx-x64] [osx-arm64]
#
# Without a platform it makes all four, cross-built on this machine. The archives land in
# artifacts/release (or DIR): Atrium-VERSION-linux-x64.tar.gz, -windows-x64.zip,
# -macos-x64.zip and -macos-arm64.zip. Needs the .NET SDK, rsvg-convert (Debian: librsvg2-bin)
# and zip.
set -euo pipefail

repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$repo/artifacts/release"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
        linux-x64 | win-x64 | osx-x64 | osx-arm64) rids+=("$1"); shift ;;
        -h | --help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "publish.sh: unknown argument: $1 (see --help)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

need() {
    command -v "$1" >/dev/null 2>&1 || { echo "publish.sh: $1 is missing (Debian: apt-get install $2)" >&2; exit 1; }
}
need dotnet "the .NET 10 SDK"
need rsvg-convert librsvg2-bin
need zip zip

mkdir -p "$out"
out="$(cd "$out" && pwd)"
# The builds go apart from the working tree's bin and obj, since they are built with other settings.
build="$repo/artifacts/publish-build"
work="$build/staging"
rm -rf "$work"
mkdir -p "$work"

version="$(dotnet msbuild "$repo/src/Atrium.Desktop" -getProperty:Version -p:Configuration=Release)"
echo "== Atrium $version"

echo "== icons"
svg="$repo/packaging/icon/atrium.svg"
icons="$work/icons"
mkdir -p "$icons"
for size in 16 24 32 48 64 128 256 512 1024; do
    rsvg-convert --width "$size" --height "$size" "$svg" --output "$icons/$size.png"
done
dotnet build "$repo/tools/Atrium.Tools" -c Release -v quiet -nologo >/dev/null
tool() { dotnet run --project "$repo/tools/Atrium.Tools" -c Release --no-build -- "$@"; }
tool icon --out "$icons/atrium.ico" "$icons"/{16,24,32,48,256}.png
tool icon --out "$icons/Atrium.icns" "$icons"/{16,32,64,128,256,512,1024}.png

publish() { # rid folder [msbuild properties]
    local rid="$1" folder="$2"
    shift 2
    dotnet publish "$repo/src/Atrium.Desktop" -c Release -r "$rid" -nologo -v quiet \
        -p:ReleaseArchive=true -p:DebugType=embedded "$@" \
        --artifacts-path "$build/artifacts" -o "$folder" >/dev/null
}

require() { # file: what must be in a build, or the archive is not made
    [ -f "$1" ] || { echo "publish.sh: the build lacks ${1#"$work/"}" >&2; exit 1; }
}

readme() { # platform file, with the version filled in
    sed -e "s/@VERSION@/$version/g" "$repo/packaging/readme/$1"
}

# Each executable is renamed for the program rather than its project: it holds the name of the
# Atrium.Desktop.dll it starts, not its own.
for rid in "${rids[@]}"; do
    echo "== $rid"
    case "$rid" in
        linux-x64)
            name="Atrium-$version-linux-x64"
            app="$work/$name"
            publish "$rid" "$app"
            require "$app/libraylib.so"
            mv "$app/Atrium.Desktop" "$app/atrium"
            readme linux.txt > "$app/README.txt"
            cp "$repo/packaging/linux/atrium.desktop" "$app/"
            install -m 755 "$repo/packaging/linux/install-menu-entry.sh" "$app/"
            for size in 16 24 32 48 64 128 256 512; do
                install -D -m 644 "$icons/$size.png" "$app/icons/hicolor/${size}x${size}/apps/atrium.png"
            done
            install -D -m 644 "$svg" "$app/icons/hicolor/scalable/apps/atrium.svg"
            archive="$out/$name.tar.gz"
            rm -f "$archive"
            tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -czf "$archive" "$name"
            ;;
        win-x64)
            name="Atrium-$version-windows-x64"
            app="$work/$name"
            publish "$rid" "$app" -p:WindowsIcon="$icons/atrium.ico"
            require "$app/raylib.dll"
            mv "$app/Atrium.Desktop.exe" "$app/Atrium.exe"
            readme windows.txt | sed 's/$/\r/' > "$app/README.txt"
            archive="$out/$name.zip"
            rm -f "$archive"
            (cd "$work" && zip -q -r -X "$archive" "$name")
            ;;
        osx-x64 | osx-arm64)
            if [ "$rid" = osx-arm64 ]; then mac="Apple silicon"; else mac="Intel"; fi
            name="Atrium-$version-macos-${rid#osx-}"
            contents="$work/$name/Atrium.app/Contents"
            publish "$rid" "$contents/MacOS"
            require "$contents/MacOS/libraylib.dylib"
            mv "$contents/MacOS/Atrium.Desktop" "$contents/MacOS/Atrium"
            sed -e "s/@VERSION@/$version/g" "$repo/packaging/macos/Info.plist" > "$contents/Info.plist"
            install -D -m 644 "$icons/Atrium.icns" "$contents/Resources/Atrium.icns"
            readme macos.txt | sed "s/@MAC@/$mac/g" > "$work/$name/README.txt"
            archive="$out/$name.zip"
            rm -f "$archive"
            (cd "$work" && zip -q -r -X -y "$archive" "$name")
            ;;
    esac
    echo "$archive ($(du -h "$archive" | cut -f1))"
done
