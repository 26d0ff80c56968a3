#!/usr/bin/env bash
# Renders the player character's three voice lines with a speech synthesiser, makes them sound like
# a frightened man in a hard-walled corridor, and writes them as 8-bit µ-law mono WAVE files to
# src/Game/Content/Sounds/Voices/*.wav, which the game embeds as they are. Run it again only to
# change a line; the results are committed. Needs espeak-ng and sox
# (on Debian: apt-get install espeak-ng sox).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
voices="$root/src/Game/Content/Sounds/Voices"
rate=22050
voice="en-us+m3"

for tool in espeak-ng sox soxi; do
    command -v "$tool" >/dev/null || { echo "render-voices: '$tool' is not installed" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$voices"

# A nervous quaver: small pitch steps up and down about six times a second.
quaver() {
    local seconds=$1 cents=$2 args="" t=0
    local step=0.08 sign=1
    while awk -v t="$t" -v d="$step" -v s="$seconds" 'BEGIN { exit !(t + d <= s) }'; do
        args+=" 0,$((sign * cents)),$step"
        sign=$((-sign))
        t=$(awk -v t="$t" -v d="$step" 'BEGIN { print t + d }')
    done
    echo "$args"
}

# The corridor: a short pre-delay and a bright, medium-long tail.
corridor="reverb 55 40 60 100 15"

# sox -R seeds its random parts with a fixed value, so a re-run gives the same bytes.
finish() { # in out
    sox -R -D "$1" -r "$rate" -c 1 -e u-law -b 8 "$2" norm -1.5
}

# Effects run in separate passes so that each pass knows its input's length (the fades and pads
# need it). Passes that boost start by lowering the level, so nothing clips on the way.
fx() { # in out effects...
    local in=$1 out=$2
    shift 2
    sox -R "$in" "$out" "$@"
}

# Shared tail of every line: room for the echo, the corridor, a short fade at the very end.
in_corridor() { # in out
    fx "$1" "$work/padded.wav" pad 0.05 0.8
    fx "$work/padded.wav" "$work/wet.wav" gain -6 $corridor channels 1
    fx "$work/wet.wav" "$2" fade t 0.005 -0 0.3
}

length() { soxi -D "$1"; }

# "What?" - startled, higher and quick, breath caught.
espeak-ng -v "$voice" -p 64 -s 160 -a 150 -w "$work/what.wav" "What?"
fx "$work/what.wav" "$work/what_shaky.wav" \
    gain -6 highpass 110 lowpass 6500 pitch 150 bend $(quaver "$(length "$work/what.wav")" 30) tremolo 7 25
in_corridor "$work/what_shaky.wav" "$work/what_fx.wav"
finish "$work/what_fx.wav" "$voices/what.wav"

# "Oh god... where am I?" - shaky, breathy, slower on the first words.
espeak-ng -v "$voice" -p 56 -s 135 -g 6 -a 150 -w "$work/oh.wav" "Oh god... where am I?"
fx "$work/oh.wav" "$work/oh_shaky.wav" \
    gain -6 highpass 110 lowpass 6500 pitch 120 bend $(quaver "$(length "$work/oh.wav")" 35) tremolo 6 35
in_corridor "$work/oh_shaky.wav" "$work/oh_fx.wav"
finish "$work/oh_fx.wav" "$voices/oh_god_where_im.wav"

# The scream as the lift drops: a long, strained "aah", stretched, bent upward and overdriven.
espeak-ng -v "$voice" -p 95 -s 80 -a 180 -w "$work/scream.wav" "[[A::::::::]]"
fx "$work/scream.wav" "$work/scream_trim.wav" silence 1 0.01 1% reverse silence 1 0.01 1% reverse
fx "$work/scream_trim.wav" "$work/scream_long.wav" tempo -s 0.38
fx "$work/scream_long.wav" "$work/scream_bent.wav" \
    gain -6 bend 0.05,500,0.3 0.5,250,0.45 0.15,-450,0.5 overdrive 14 12 tremolo 9 40 highpass 150 lowpass 7000
fx "$work/scream_bent.wav" "$work/scream_shaped.wav" fade t 0.04 -0 0.5
in_corridor "$work/scream_shaped.wav" "$work/scream_fx.wav"
finish "$work/scream_fx.wav" "$voices/lift_falling_scream.wav"

for f in "$voices"/*.wav; do
    printf '%-28s %6.2f s %7d bytes\n' "$(basename "$f")" "$(soxi -D "$f")" "$(stat -c %s "$f")"
done
