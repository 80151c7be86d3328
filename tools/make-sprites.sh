#!/bin/sh
# Draws the gaze cursor, dwell fills, scroll-zone arrows and panel backgrounds into assets/images.
# Shapes are drawn at 4x and scaled down, which anti-aliases their edges. Needs ImageMagick's convert.
set -eu
out="$(cd "$(dirname "$0")/.." && pwd)/assets/images"
mkdir -p "$out"
B=512   # drawing size; the sprites are 128x128

shape() { # name, draw commands...
  name=$1; shift
  convert -size ${B}x${B} xc:none -fill white -stroke none "$@" -filter Lanczos -resize 128x128 \
    -define png:color-type=6 "$out/$name.png"
}

# The cursor's sprites carry their own colours: dark ink inside a light halo, so that the cursor reads on the
# parchment, on the dark buttons and against the sky alike. The scene tints them white.
ink="#3A2814"; halo="#F6EEDC"; gold="#B8862B"
O=24    # halo width on each side of a stroke, in drawing units (6 pixels of the sprite)

# Cursor: a thin ring with a small centre dot, hollow, so that a label under it stays readable through it; its
# light halo keeps it seen against the sky.
shape gaze-ring -fill none -stroke "$halo" -strokewidth $((26 + O)) -draw "circle 256,256 256,58" \
  -stroke none -fill "$halo" -draw "circle 256,256 256,$((236 - O / 2))" \
  -fill none -stroke "$ink" -strokewidth 26 -draw "circle 256,256 256,58" \
  -stroke none -fill "$ink" -draw "circle 256,256 256,240"
# The cursor on a control: a wider, thinner ring, open in the middle, so that a short label it rests on shows
# whole inside it and a longer one is crossed only by a thin line.
shape gaze-ring-open -fill none -stroke "$halo" -strokewidth $((18 + O)) -draw "circle 256,256 256,26" \
  -stroke "$ink" -strokewidth 18 -draw "circle 256,256 256,26"
# Dwell fills: a thin ring just outside the cursor's (filled radially), a disc that grows, a halo that shrinks onto the cursor.
shape gaze-fill-ring -fill none -stroke "$halo" -strokewidth $((34 + O)) -draw "circle 256,256 256,52" \
  -stroke "$gold" -strokewidth 34 -draw "circle 256,256 256,52"
shape gaze-fill-disc -fill white -draw "circle 256,256 256,40"
shape gaze-fill-halo -fill none -stroke "$halo" -strokewidth $((24 + 2 * O)) -draw "circle 256,256 256,24" \
  -stroke "$gold" -strokewidth 24 -draw "circle 256,256 256,24"

# Scroll zones: one, two or three chevrons pointing the way the text moves.
chevron_down() { # y of the tip
  t=$1
  echo "polyline 136,$((t-120)) 256,$t 376,$((t-120))"
}
arrows() { # name, direction (down|up), count
  name=$1; dir=$2; n=$3
  case $n in 1) tips="326";; 2) tips="266 386";; 3) tips="216 326 436";; esac
  cmds=""
  for t in $tips; do cmds="$cmds $(chevron_down "$t")"; done
  rot=0; [ "$dir" = up ] && rot=180
  convert -size ${B}x${B} xc:none -fill none \
    -stroke "$halo" -strokewidth $((52 + 2 * O)) -draw "stroke-linecap round stroke-linejoin round $cmds" \
    -stroke "$ink" -strokewidth 52 -draw "stroke-linecap round stroke-linejoin round $cmds" \
    -background none -rotate $rot -gravity center -extent ${B}x${B} -filter Lanczos -resize 128x128 \
    -define png:color-type=6 "$out/$name.png"
}
arrows scroll-down-slow down 1
arrows scroll-down-fast down 2
arrows scroll-down-veryfast down 3
arrows scroll-up-slow up 1
arrows scroll-up-fast up 2
arrows scroll-up-veryfast up 3
# No scroll: a ring crossed by a bar, "nothing further this way".
shape scroll-none -fill none -stroke "$halo" -strokewidth $((44 + 2 * O)) -draw "circle 256,256 256,86" \
  -draw "stroke-linecap round line 150,362 362,150" \
  -stroke "$ink" -strokewidth 44 -draw "circle 256,256 256,86" -draw "stroke-linecap round line 150,362 362,150"

# Panels: warm parchment with soft grain and a darker rim, and a plain rounded card.
convert -size 800x500 xc:"#EFE3C8" \
  \( -size 800x500 xc: +noise Random -colorspace gray -blur 0x1.2 -evaluate multiply 0.5 \) \
  -compose softlight -composite \
  \( -size 800x500 radial-gradient:"#00000000-#6B4A2048" \) -compose over -composite \
  -depth 8 -define png:color-type=2 "$out/ui-parchment.png"
convert -size 512x512 xc:none -fill white -draw "roundrectangle 8,8 503,503 64,64" -filter Lanczos -resize 128x128 \
  -define png:color-type=6 "$out/ui-card.png"
