#!/usr/bin/env bash
# Speaks the table's voice cues with espeak-ng's Mandarin voice and writes them as OGG files under
# assets/Sounds/Voice/<sex>/<name>.ogg (sex 1 a man's voice, 2 a woman's). The output is committed, so this only
# runs again when a text changes. Needs espeak-ng and sox (with its ogg format handler).
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/Sounds/Voice
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

numerals=(十 一 二 三 四 五 六 七 八 九)
declare -A texts
for code in $(seq 1 20); do
  if (( code > 10 )); then size=大; else size=小; fi
  texts[$code]="$size${numerals[$((code % 10))]}"
done
texts[chi]=吃
texts[peng]=碰
texts[wei]=偎
texts[hu]=胡
phrases=(
  "大哥，行行好，让我摸一把吧。"
  "如果不是我放的炮，那这局牌真是太有意思了。"
  "偎牌的感觉就好比股票套牢。"
  "全凭一双手，从一摸到九。"
  "人比人气死人，牌比牌乐开怀。"
  "哈哈，没想到我也能摸到最后一张。"
  "我要好好想想，这牌拆还是不拆。"
  "想要的牌从来摸不到，想吃的牌都是下家打掉。"
  "没有拆不掉的搭子，只有不努力的小三。"
  "对我来说，牌局只有两种。"
  "快点啊，都等到我花都谢了。"
  "不要走，决战到天亮。"
)
for n in "${!phrases[@]}"; do texts[voice$n]=${phrases[$n]}; done

declare -A voice=([1]="cmn+m3" [2]="cmn+f3")
declare -A pitch=([1]=40 [2]=70)
for sex in 1 2; do
  mkdir -p "$out/$sex"
  for name in "${!texts[@]}"; do
    espeak-ng -v "${voice[$sex]}" -p "${pitch[$sex]}" -s 165 -w "$tmp/$name.wav" "${texts[$name]}"
    # Trim leading silence, normalise, mono 22.05 kHz: small files that start at once when played.
    sox "$tmp/$name.wav" -r 22050 -c 1 "$out/$sex/$name.ogg" silence 1 0.02 0.5% reverse silence 1 0.05 0.5% reverse norm -1
  done
done
echo "wrote $(find "$out" -name '*.ogg' | wc -l) files to $out"
