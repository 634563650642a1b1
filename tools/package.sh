#!/usr/bin/env bash
# Builds the game for players into dist/ (or $OUT), every build self-contained (it brings its own
# .NET runtime) and compiled ahead of time:
#   whimsy_VERSION_amd64.deb          Debian/Ubuntu package: the program in /usr/lib/whimsy, `whimsy`
#                                     on the PATH, a desktop entry and the icon at the usual sizes
#   whimsy-VERSION-linux-x64.tar.gz   the same program as a folder to unpack anywhere
#   whimsy-VERSION-win-x64/           Windows folder (whimsy.exe), cross-built
#   whimsy-VERSION-osx-arm64/, whimsy-VERSION-osx-x64/   macOS folders, cross-built
# Each folder is checked for its program and its content, for files a player does not need, and for the
# designer's commands and test packages, which are the studio's (src/Whimsy.Studio), not the player's.
# Usage: tools/package.sh [linux|win-x64|osx-arm64|osx-x64 ...]   (default: all of them)
# Needs the .NET SDK (the runtimes of other systems come from NuGet) and dpkg-deb 1.19 or newer; the version
# comes from Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
# Every file of a package carries the time of the last commit, so the same commit gives the same package.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
out=${OUT:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux win-x64 osx-arm64 osx-x64)

# publish RID FOLDER PROGRAM: a self-contained, ahead-of-time compiled build, then its checks.
publish() {
    local rid=$1 folder=$2 program=$3
    rm -rf "$folder"
    dotnet publish src/Whimsy.Desktop -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -o "$folder" -v quiet -nologo
    local missing=0
    for file in "$program" content/scenes/game.yaml content/appsettings.json content/fonts/WenQuanYiMicroHei.ttf content/art/icon/whimsy.png content/packages/NumericalSettings.zip; do
        [ -e "$folder/$file" ] || { echo "$folder lacks $file" >&2; missing=1; }
    done
    local levels
    levels=$(find "$folder/content/levels" -maxdepth 1 -name '[0-9]*.yaml' | wc -l)
    [ "$levels" -eq 30 ] || { echo "$folder/content/levels has $levels level records, not 30" >&2; missing=1; }
    local extra
    extra=$(find "$folder" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) | head -5)
    [ -z "$extra" ] || { echo "$folder ships files a player does not run: $extra" >&2; missing=1; }
    designer "$folder" "$program" || missing=1
    [ "$missing" -eq 0 ] || exit 1
    echo "built $folder ($(du -sh "$folder" | cut -f1))"
}

# designer FOLDER PROGRAM: the player's build holds no designer's command (those are whimsy-studio's) and no
# test package: neither their files, nor their types in the game's assemblies, nor (where the program runs
# here) a command in its help.
designer() {
    local folder=$1 program=$2 found=0
    local files
    files=$(find "$folder" \( -iname 'whimsy-studio*' -o -iname '*.Testing.dll' -o -iname 'xunit*' -o -iname 'Microsoft.TestPlatform*' -o -iname '*.Tests.dll' \) | head -5)
    [ -z "$files" ] || { echo "$folder ships designer or test files: $files" >&2; found=1; }
    if grep -lq 'TimeProvider.Testing' "$folder"/*.deps.json 2>/dev/null; then echo "$folder depends on a test package (TimeProvider.Testing)" >&2; found=1; fi
    local types='LintCommand|NewLevelCommand|PackCommand|Approvals|ContentProof|ScreenMatrix|LevelTour|BenchProbe|WidgetGallery|MotionDemo|FakeTimeProvider'
    local dll
    for dll in "$folder"/whimsy.dll "$folder"/Whimsy.*.dll; do
        [ -e "$dll" ] || continue
        if grep -aqE "$types" "$dll"; then echo "$dll holds designer code: $(grep -aoE "$types" "$dll" | sort -u | tr '\n' ' ')" >&2; found=1; fi
    done
    # The program runs where it was built for: its help lists no command.
    if [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ] && [ "$program" = whimsy ] && [ -x "$folder/whimsy" ] && [[ $folder == *linux-x64* ]]; then
        local help
        help=$("$folder/whimsy" --help 2>&1) || { echo "$folder/whimsy --help failed: $help" >&2; found=1; }
        if grep -q '^Commands:' <<<"$help"; then echo "$folder/whimsy --help lists commands: $(sed -n '/^Commands:/,$p' <<<"$help" | tr '\n' ' ')" >&2; found=1; fi
    fi
    return "$found"
}

# icons FOLDER: the icon at 48, 64, 128 and 256 pixels, rasterised from the SVG.
icons() {
    dotnet run --project tools/Whimsy.Icons -v quiet -- content/art/icon/whimsy.svg "$1" 48 64 128 256 >/dev/null
}

linux() {
    local folder="$out/whimsy-$version-linux-x64"
    publish linux-x64 "$folder" whimsy
    tar -C "$out" --owner=0 --group=0 --sort=name --mtime="@$SOURCE_DATE_EPOCH" -cf - "whimsy-$version-linux-x64" | gzip -n -9 > "$out/whimsy-$version-linux-x64.tar.gz"
    echo "built $out/whimsy-$version-linux-x64.tar.gz"

    local root="$out/deb-root"
    rm -rf "$root"
    mkdir -p "$root/DEBIAN" "$root/usr/lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/doc/whimsy"
    cp -a "$folder" "$root/usr/lib/whimsy"
    ln -s ../lib/whimsy/whimsy "$root/usr/bin/whimsy"
    local sizes="$out/icons"
    icons "$sizes"
    for size in 48 64 128 256; do
        install -D -m 0644 "$sizes/$size.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/whimsy.png"
    done
    install -D -m 0644 content/art/icon/whimsy.svg "$root/usr/share/icons/hicolor/scalable/apps/whimsy.svg"
    install -m 0644 tools/packaging/whimsy.desktop "$root/usr/share/applications/whimsy.desktop"
    install -m 0644 tools/packaging/copyright "$root/usr/share/doc/whimsy/copyright"
    find "$root/usr" -type d -exec chmod 0755 {} +
    find "$root/usr/lib/whimsy" -type f -exec chmod 0644 {} +
    chmod 0755 "$root/usr/lib/whimsy/whimsy" "$root/usr/lib/whimsy/createdump" 2>/dev/null || chmod 0755 "$root/usr/lib/whimsy/whimsy"
    local size_kb
    size_kb=$(du -sk "$root/usr" | cut -f1)
    sed -e "s|@VERSION@|$version|" -e "s|@SIZE@|$size_kb|" tools/packaging/control > "$root/DEBIAN/control"
    find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    # The icon cache and the menus follow through the triggers of the icon theme and desktop-file-utils.
    local deb="$out/whimsy_${version}_amd64.deb"
    dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
    rm -rf "$root" "$sizes"
    check_deb "$deb"
    echo "built $deb ($(du -h "$deb" | cut -f1))"
}

# check_deb DEB: the package holds the program, its launcher, the menu entry and every icon, and the
# entry starts the launcher.
check_deb() {
    local listing missing=0
    listing=$(dpkg-deb -c "$1" | awk '{print $6}')
    for path in ./usr/lib/whimsy/whimsy ./usr/lib/whimsy/content/scenes/game.yaml ./usr/bin/whimsy ./usr/share/applications/whimsy.desktop \
        ./usr/share/icons/hicolor/48x48/apps/whimsy.png ./usr/share/icons/hicolor/64x64/apps/whimsy.png ./usr/share/icons/hicolor/128x128/apps/whimsy.png \
        ./usr/share/icons/hicolor/256x256/apps/whimsy.png ./usr/share/icons/hicolor/scalable/apps/whimsy.svg ./usr/share/doc/whimsy/copyright; do
        grep -qxF "$path" <<<"$listing" || { echo "$1 lacks $path" >&2; missing=1; }
    done
    if grep -vqE '^\./(usr/|$)' <<<"$listing"; then echo "$1 installs outside /usr" >&2; missing=1; fi
    local exec
    exec=$(dpkg-deb --fsys-tarfile "$1" | tar -xOf - ./usr/share/applications/whimsy.desktop | sed -n 's/^Exec=\([^ ]*\).*/\1/p')
    [ "$exec" = whimsy ] || { echo "the desktop entry starts \"$exec\", not the whimsy launcher" >&2; missing=1; }
    [ "$missing" -eq 0 ] || exit 1
}

for target in "${targets[@]}"; do
    case $target in
        linux) linux ;;
        win-x64) publish win-x64 "$out/whimsy-$version-win-x64" whimsy.exe ;;
        osx-arm64|osx-x64) publish "$target" "$out/whimsy-$version-$target" whimsy ;;
        *) echo "unknown target $target (linux, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
    esac
done
