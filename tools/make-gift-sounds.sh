#!/usr/bin/env bash
# Synthesises the sounds of the thrown items with sox and writes them as assets/Sounds/Voice/hudong/<n>.ogg
# (1 flower: a rising chime, 2 egg: a wet splat, 3 cheers: two glasses clinking, 4 bomb: a boom). The output
# is committed, so this only runs again when a sound changes. Needs sox with its ogg format handler.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/Sounds/Voice/hudong
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
r=22050

# 1: three bell-like notes one after another.
for f in 1047 1319 1568; do
  sox -n -r $r -c 1 "$tmp/n$f.wav" synth 0.35 sine $f synth 0.35 sine amod 6 fade q 0.005 0.35 0.3
done
sox "$tmp/n1047.wav" "$tmp/n1319.wav" "$tmp/n1568.wav" "$tmp/chime.wav" splice -q 0.35,0.12 0.7,0.12
sox "$tmp/chime.wav" "$out/1.ogg" norm -3

# 2: a short burst of filtered noise with a falling thud under it.
sox -n -r $r -c 1 "$tmp/noise.wav" synth 0.25 pinknoise fade q 0.002 0.25 0.22 lowpass 1800
sox -n -r $r -c 1 "$tmp/thud.wav" synth 0.2 sine 180-60 fade q 0.002 0.2 0.18
sox -m "$tmp/noise.wav" "$tmp/thud.wav" "$out/2.ogg" norm -3

# 3: two clinks, high partials decaying fast.
sox -n -r $r -c 1 "$tmp/clink.wav" synth 0.5 sine 2637 sine 3951 sine 5274 fade q 0.001 0.5 0.48 gain -6
sox "$tmp/clink.wav" "$tmp/clink2.wav" pad 0.12 0
sox -m "$tmp/clink.wav" "$tmp/clink2.wav" "$out/3.ogg" norm -3

# 4: a low boom with a rumble that dies away.
sox -n -r $r -c 1 "$tmp/boom.wav" synth 1.2 brownnoise fade q 0.005 1.2 1.1 lowpass 400 gain 6
sox -n -r $r -c 1 "$tmp/punch.wav" synth 0.4 sine 90-35 fade q 0.002 0.4 0.38
sox -m "$tmp/boom.wav" "$tmp/punch.wav" "$out/4.ogg" norm -2
echo "wrote $(ls "$out" | wc -l) files to $out"
