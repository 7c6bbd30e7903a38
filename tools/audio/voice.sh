#!/usr/bin/env bash
# Generates the caller's voice: every turn score "0" to "180", "noscore", and the throw and win
# calls, as small mono Ogg Vorbis files that the game ships. Needs Debian's espeak-ng, sox and
# vorbis-tools; the output is committed, so players never need them.
#   tools/audio/voice.sh [OUT_DIR]
set -euo pipefail
out="${1:-$(dirname "$0")/../../src/Tolvane.Game/Content/Audio/Voice}"
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

ones=(zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen seventeen eighteen nineteen)
tens=("" "" twenty thirty forty fifty sixty seventy eighty ninety)
words() {
  local n=$1 w=""
  if [ "$n" -ge 100 ]; then
    w="one hundred"; n=$((n - 100))
    [ "$n" -gt 0 ] && w="$w and"
    [ "$n" -eq 0 ] && { echo "$w"; return; }
  fi
  if [ "$n" -lt 20 ]; then w="$w ${ones[$n]}"
  else
    w="$w ${tens[$((n / 10))]}"
    [ $((n % 10)) -gt 0 ] && w="$w-${ones[$((n % 10))]}"
  fi
  echo "$w" | sed 's/^ //'
}

# A pub caller: British voice, slow and low, a touch of room.
say() {
  local name=$1 text=$2 speed=${3:-140}
  espeak-ng -v en-gb-x-rp -s "$speed" -p 30 -a 180 -w "$tmp/raw.wav" "$text"
  sox -q -R "$tmp/raw.wav" -r 16000 -c 1 "$tmp/vo.wav" gain -n -4 reverb 20 50 40 gain -n -1 silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse pad 0 0.05
  oggenc -Q -q -1 --serial 1 "$tmp/vo.wav" -o "$out/$name.ogg"
}

for n in $(seq 0 180); do
  if [ "$n" -eq 180 ]; then say 180 "One hundred and eigh-ty!" 110
  else say "$n" "$(words "$n")"
  fi
done
say noscore "No score"
say Player1Throw "Player one, game on"
say Player2Throw "Player two, game on"
say Player1Win "Game shot! And the match, to player one"
say Player2Win "Game shot! And the match, to player two"
