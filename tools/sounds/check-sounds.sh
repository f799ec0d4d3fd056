#!/usr/bin/env bash
# Writes every game sound as a WAV, then lists length, peak and RMS as sox measures them and draws a
# spectrogram of each, to look at what cannot be listened to here.
#   tools/sounds/check-sounds.sh [folder]        (needs sox: apt-get install sox)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-$root/out/sounds}"
command -v sox >/dev/null || { echo "sox is not installed (apt-get install sox)" >&2; exit 1; }

dotnet run -c Release --project "$root/tools/Haymaker.Bench" -- sounds "$out" sequential

printf '\n%-14s %4s %9s %8s %7s %8s\n' clip ch seconds peak dBFS rms
for f in "$out"/*.wav; do
  name="$(basename "$f" .wav)"
  stat="$(sox "$f" -n stat 2>&1)"
  ch="$(soxi -c "$f")"
  len="$(awk -F: '/^Length/{gsub(/ /,"",$2); print $2}' <<<"$stat")"
  max="$(awk -F: '/^Maximum amplitude/{gsub(/ /,"",$2); print $2}' <<<"$stat")"
  min="$(awk -F: '/^Minimum amplitude/{gsub(/ /,"",$2); print $2}' <<<"$stat")"
  rms="$(awk -F: '/^RMS +amplitude/{gsub(/ /,"",$2); print $2}' <<<"$stat")"
  peak="$(awk -v a="$max" -v b="$min" 'BEGIN{if (b < 0) b = -b; print (a > b ? a : b)}')"
  db="$(awk -v p="$peak" 'BEGIN{printf "%.1f", 20 * log(p) / log(10)}')"
  printf '%-14s %4s %9.3f %8.4f %7s %8.4f\n' "$name" "$ch" "$len" "$peak" "$db" "$rms"
  # Music loops get the first 4 s, wide enough to see the notes.
  if [ "$ch" = 2 ]; then
    sox "$f" -n remix - trim 0 4 spectrogram -x 1000 -y 300 -z 80 -t "$name (first 4 s)" -o "$out/$name.png"
  else
    sox "$f" -n spectrogram -x 600 -y 257 -z 90 -t "$name" -o "$out/$name.png"
  fi
done
echo "spectrograms in $out"
