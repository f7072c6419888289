#!/usr/bin/env bash
# Renders the publishing brands' logos into the game's built-in resources.
# Needs ImageMagick and the DejaVu fonts (apt-get install imagemagick fonts-dejavu-core).
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/src/Game/Resources/OrvoWorks/BrandLogo"
mkdir -p "$out"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
logo() { # name colour1 colour2
  local name=$1 c1=$2 c2=$3
  convert -size 1200x512 xc:none \
    \( -size 360x360 radial-gradient:"$c1"-"$c2" \
       \( -size 360x360 xc:black -fill white -draw "roundrectangle 0,0 359,359 80,80" \) \
       -alpha off -compose CopyOpacity -composite \) -geometry +40+76 -compose Over -composite \
    -fill white -draw "polygon 250,110 130,300 205,300 165,410 300,210 222,210 262,110" \
    -font "$font" -pointsize 118 -fill "$c2" -annotate +430+300 "${name^^}" \
    -font "$font" -pointsize 54 -fill "#cfd8e3" -annotate +436+380 "G A M E S" \
    -strip "$out/$name.png"
}
logo Zunder "#ffd54a" "#f57c00"
logo Plexo "#7cf0c8" "#00897b"
logo Morvik "#a3b8ff" "#3949ab"
logo Talven "#ff9ab0" "#c2185b"
logo Quessa "#d7a8ff" "#7b1fa2"
logo Brindo "#b5f07c" "#558b2f"
