#!/usr/bin/env bash
# Builds the packages a player installs: the game as one self-contained executable (the .NET
# runtime inside, no SDK needed), beside it raylib's native library for that platform, the
# built-in resources, the licences of what it carries and a short README; the Linux package
# also has a .desktop entry and the icon. One archive per platform in dist/ (tar.gz for Linux
# and macOS, zip for Windows).
#
#   tools/publish.sh                 linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64       only the ones named
#   DIST=/tmp/out tools/publish.sh   somewhere else than dist/
#
# The runtime packs for the other platforms come from the NuGet registry on the first run.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dist="${DIST:-$root/dist}"
mkdir -p "$dist"
dist="$(cd "$dist" && pwd)"
# The package build keeps its own intermediate folders, away from the developer's build.
build="$dist/.build"
name="traffic-police-rider"
version="$(sed -n 's/.*Application.Version = "\(.*\)";.*/\1/p' "$root/src/Game.Desktop/Program.cs")"
version="${version:-1.0.0}"
packaging="$root/tools/packaging"

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
    rids=(linux-x64 win-x64 osx-arm64)
fi

for rid in "${rids[@]}"; do
    extra=()
    case "$rid" in
        linux-x64) exe="TrafficPoliceRider"; native="libraylib.so"; start="Run ./TrafficPoliceRider (or install the .desktop entry: see below)." ;;
        # A windowed program: no console window opens beside the game.
        win-x64) exe="TrafficPoliceRider.exe"; native="raylib.dll"; start="Double-click TrafficPoliceRider.exe."; extra=(-p:WindowsPackage=true) ;;
        osx-arm64) exe="TrafficPoliceRider"; native="libraylib.dylib"; start="Run ./TrafficPoliceRider from a terminal in this folder. A download is quarantined by macOS;
if it refuses to start, clear that once: xattr -dr com.apple.quarantine ." ;;
        *) echo "publish.sh: no package for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
    echo "publish.sh: $rid"
    stage="$dist/$name-$version-$rid"
    rm -rf "$stage" "$build/$rid"
    dotnet publish "$root/src/Game.Desktop/Game.Desktop.csproj" -c Release -r "$rid" --self-contained \
        -p:PublishSingleFile=true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -p:EnableMacOSCodeSign=true \
        "${extra[@]}" --artifacts-path "$build/$rid" -o "$stage" -nologo -v q
    built="Game.Desktop"
    if [ "$rid" = win-x64 ]; then
        built="Game.Desktop.exe"
    fi
    mv "$stage/$built" "$stage/$exe"
    [ -f "$stage/$native" ] || { echo "publish.sh: $native is missing from the $rid build" >&2; exit 1; }
    [ -d "$stage/Resources" ] || { echo "publish.sh: the resources are missing from the $rid build" >&2; exit 1; }

    # The licences: raylib and its bindings, the font, and the .NET runtime of the runtime pack used.
    pack="$(grep -o "[^\"]*/microsoft.netcore.app.runtime.$rid/[^/\"]*/" "$build/$rid/obj/Game.Desktop/project.nuget.cache" | head -1 || true)"
    runtime="$(basename "$pack")"
    [ -f "$pack/LICENSE.TXT" ] || { echo "publish.sh: no .NET licence in $pack" >&2; exit 1; }
    mkdir -p "$stage/licenses"
    cp "$packaging/licenses/raylib.txt" "$packaging/licenses/raylib-cs.txt" "$stage/licenses/"
    cp "$root/src/Engine.Raylib/Fonts/LICENSE.txt" "$stage/licenses/dejavu-fonts.txt"
    cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-third-party-notices.txt"

    readme="$(sed -e "s|@VERSION@|$version|" -e "s|@RID@|$rid, .NET $runtime|" "$packaging/README.txt")"
    printf '%s\n' "${readme//@START@/$start}" > "$stage/README.txt"
    if [ "$rid" = linux-x64 ]; then
        cp "$packaging/$name.desktop" "$stage/$name.desktop"
        cp "$root/src/Game.Desktop/icon.png" "$stage/$name.png"
        cat >> "$stage/README.txt" <<EOF

Desktop entry (Linux)
---------------------
To find the game in the desktop's menu, with its icon:

  cp $name.png ~/.local/share/icons/
  sed "s|^Exec=.*|Exec=\$PWD/$exe|" $name.desktop > ~/.local/share/applications/$name.desktop
EOF
    fi

    # The NuGet cache keeps its files owner-only and executable; a player's copy wants plain modes.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    chmod 755 "$stage/$exe" "$stage/$native"

    rm -f "$dist/$name-$version-$rid".tar.gz "$dist/$name-$version-$rid".zip
    if [ "$rid" = win-x64 ]; then
        if command -v zip >/dev/null 2>&1; then
            (cd "$dist" && zip -qr "$name-$version-$rid.zip" "$(basename "$stage")")
        else
            (cd "$dist" && python3 -m zipfile -c "$name-$version-$rid.zip" "$(basename "$stage")")
        fi
        echo "publish.sh: $dist/$name-$version-$rid.zip"
    else
        tar -C "$dist" -czf "$dist/$name-$version-$rid.tar.gz" "$(basename "$stage")"
        echo "publish.sh: $dist/$name-$version-$rid.tar.gz"
    fi
    rm -rf "$stage"
done
