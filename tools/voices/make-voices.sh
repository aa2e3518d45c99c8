#!/usr/bin/env bash
# Makes the game's spoken radio call-outs from lines.tsv (id, flite voice, text):
#   flite speaks the line -> sox gives it a handset's radio sound (band-pass, drive, compression, band-pass again
#   for what the drive added, squelch at both ends, normalized) -> oggenc encodes small mono Ogg Vorbis at 22.05 kHz.
# Writes src/Korvane/content/voices/<id>.ogg and manifest.tsv (id, file, sha256, seconds).
# The bytes are the same on every run: sox runs repeatable (-R, fixed noise seed) without dither (-D), oggenc gets
# a stream serial made from the id and no comments. Run it again and compare manifest.tsv to check.
# Needs: flite sox vorbis-tools (apt-get install -y flite sox vorbis-tools). CI does not run this.
# Usage: tools/voices/make-voices.sh [output folder]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
table="$here/lines.tsv"
out="${1:-$root/src/Korvane/content/voices}"
rate=22050
quality=2

for tool in flite sox oggenc sha256sum cksum; do
  command -v "$tool" >/dev/null || { echo "make-voices: $tool is not installed" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
rm -f "$out"/*.ogg  # a line taken out of the table leaves no file behind

# the squelch: a burst of band-limited static when the key goes down, a short chirp and static when it comes up
sox -R -D -n -r "$rate" -c 1 -b 16 "$work/open.wav" synth 0.07 whitenoise sinc 500-3200 fade q 0.004 0.07 0.05 gain -14
sox -R -D -n -r "$rate" -c 1 -b 16 "$work/chirp.wav" synth 0.03 sine 1350 fade q 0.003 0.03 0.01 gain -20
sox -R -D -n -r "$rate" -c 1 -b 16 "$work/static.wav" synth 0.09 whitenoise sinc 400-3000 fade q 0.003 0.09 0.07 gain -16
sox -R -D "$work/chirp.wav" "$work/static.wav" "$work/close.wav"

# the voices differ a little in pitch and pace so the commander and the two soldiers are told apart
voice_fx() {
  case "$1" in
    awb)   echo "tempo -s 0.96" ;;
    rms)   echo "pitch 120" ;;
    kal16) echo "pitch -150 tempo -s 1.04" ;;
    *)     echo "" ;;
  esac
}

manifest="$work/manifest.tsv"
printf 'id\tfile\tsha256\tseconds\n' > "$manifest"
count=0
while IFS=$'\t' read -r id voice text; do
  [[ -z "$id" || "$id" == \#* ]] && continue
  [[ "$id" =~ ^[a-z0-9_]+$ ]] || { echo "make-voices: bad id '$id'" >&2; exit 1; }
  [[ -n "$text" ]] || { echo "make-voices: '$id' has no text" >&2; exit 1; }

  flite -voice "$voice" -t "$text" -o "$work/raw.wav"
  # shellcheck disable=SC2046
  sox -R -D "$work/raw.wav" -r "$rate" -c 1 -b 16 "$work/voice.wav" \
    $(voice_fx "$voice") \
    highpass 60 fade q 0.01 -0 0.02 \
    sinc 300-3400 overdrive 8 8 \
    compand 0.005,0.12 -60,-60,-30,-14,-10,-6,0,-4 -3 0 0.05 \
    gain -3 sinc 300-3400 rate "$rate" pad 0.02 0.03 norm -1.5
  sox -R -D "$work/open.wav" "$work/voice.wav" "$work/close.wav" "$work/radio.wav" norm -1

  serial=$(printf '%s' "$id" | cksum | cut -d' ' -f1)
  serial=$(( serial % 2147483647 + 1 ))
  oggenc -Q -q "$quality" --serial "$serial" --discard-comments -o "$out/$id.ogg" "$work/radio.wav"

  sum=$(sha256sum "$out/$id.ogg" | cut -d' ' -f1)
  seconds=$(soxi -D "$work/radio.wav")
  printf '%s\t%s\t%s\t%.3f\n' "$id" "$id.ogg" "$sum" "$seconds" >> "$manifest"
  count=$((count + 1))
done < "$table"

mv "$manifest" "$out/manifest.tsv"
echo "make-voices: $count lines in $out"
