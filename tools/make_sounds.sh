#!/usr/bin/env bash
# Regenerates every sound of the game into assets/audio as mono Ogg Vorbis:
#   voice/   spoken ball calls ("B 7"), the five letters, bingos-left counts, ranks, shouts (espeak-ng)
#   ui/ match/ powerup/ reward/   short effects (sox synth)
#   music/   the menu tune and the level tunes, seamless loops (sox synth)
# Needs: apt-get install espeak-ng sox libsox-fmt-all
# The file list must match src/Game/App/Sound/SoundCatalogue.cs (a test compares them).
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=assets/audio
RATE=44100          # working rate; the files are written at 22050 Hz
OUT_RATE=22050
SFX_QUALITY=3       # Vorbis quality (0-10): effects and voice
MUSIC_QUALITY=4
VOICE="en-us+f3"    # a clear, friendly caller
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

for tool in sox espeak-ng; do
    command -v "$tool" >/dev/null || { echo "make_sounds.sh: $tool is missing (apt-get install espeak-ng sox libsox-fmt-all)" >&2; exit 1; }
done
sox -h | grep -q 'vorbis' || { echo "make_sounds.sh: sox cannot write Ogg Vorbis (apt-get install libsox-fmt-all)" >&2; exit 1; }

rm -rf "$OUT"
mkdir -p "$OUT"/{ui,match,powerup,reward,music,voice/numbers,voice/letters,voice/bingos_left,voice/rank}

# sox -R: repeatable (fixed seeds), so a rerun gives the same files.
SOX=(sox -R -q)
# A fresh scratch file (callers run it in $(...), so it cannot keep a counter).
tmp() { mktemp -p "$WORK" XXXXXXXX.wav; }

# encode IN NAME [QUALITY] [PEAK_DB]: normalise to a peak, resample, write assets/audio/NAME.ogg.
encode() {
    "${SOX[@]}" "$1" -r "$OUT_RATE" -c 1 -C "${3:-$SFX_QUALITY}" "$OUT/$2.ogg" norm "${4:--3}"
}

# ---- building blocks (notes are semitones from A4: 3 = C5, 7 = E5, 10 = G5, 15 = C6) --------------

# bell OUT NOTE SECONDS: a soft struck tone (sine plus a quiet octave), decaying over its length.
bell() {
    "${SOX[@]}" -r "$RATE" -c 2 -n -c 1 "$1" synth "$3" sine "%$2" sine "%$(($2 + 12))" \
        remix 1v0.75,2v0.25 fade q 0.004 "$3" "$3"
}

# pluck OUT NOTE SECONDS: a plucked string.
pluck() {
    "${SOX[@]}" -r "$RATE" -n -c 1 "$1" synth "$3" pluck "%$2" fade q 0.002 "$3" 0.05
}

# sweep OUT SECONDS WAVE FROM TO: a pitch glide (frequencies in Hz), faded at both ends.
sweep() {
    "${SOX[@]}" -r "$RATE" -n -c 1 "$1" synth "$2" "$3" "$4-$5" fade q 0.005 "$2" "$(awk "BEGIN{print $2*0.6}")"
}

# at OUT OFFSET IN [OFFSET IN ...]: mixes sounds, each starting at its offset in seconds.
at() {
    local out=$1; shift
    local inputs=()
    while [ $# -gt 0 ]; do
        inputs+=("|sox -R -q $2 -p pad $1 0")
        shift 2
    done
    if [ ${#inputs[@]} -eq 1 ]; then
        "${SOX[@]}" "${inputs[0]}" "$out"
    else
        "${SOX[@]}" -m "${inputs[@]}" "$out"
    fi
}

# arp OUT KIND STEP SECONDS NOTE...: notes of KIND (bell or pluck) started STEP seconds apart.
arp() {
    local out=$1 kind=$2 step=$3 len=$4; shift 4
    local args=() i=0 f
    for note in "$@"; do
        f=$(tmp); "$kind" "$f" "$note" "$len"
        args+=("$(awk "BEGIN{print $i*$step}")" "$f")
        i=$((i + 1))
    done
    at "$out" "${args[@]}"
}

# polish IN OUT [REVERB]: the shared finish: warm it, a little room, trim the silence.
polish() {
    local trimmed; trimmed=$(tmp)
    "${SOX[@]}" "$1" "$trimmed" gain -6 lowpass 7000 highpass 90 reverb "${3:-20}" 50 60 silence 1 0.001 -60d reverse silence 1 0.01 -55d reverse
    "${SOX[@]}" "$trimmed" "$2" fade q 0 "$(soxi -D "$trimmed")" 0.02
}

# effect NAME REVERB -- BUILD...: runs BUILD writing $WORK/raw.wav, polishes and encodes it. Interface
# sounds and ticks are dense and short, so they peak lower to sound as loud as the rest.
effect() {
    local name=$1 reverb=$2 peak=-3; shift 3
    case $name in ui/*|reward/spin_tick|match/countdown_tick) peak=-10 ;; esac
    "$@"
    local f; f=$(tmp)
    polish "$WORK/raw.wav" "$f" "$reverb"
    encode "$f" "$name" "$SFX_QUALITY" "$peak"
}

# ---- interface -------------------------------------------------------------------------------------

ui_click()  { sweep "$WORK/raw.wav" 0.07 sine 1400 500; }
ui_tab()    { arp "$WORK/raw.wav" bell 0.05 0.12 19 26; }
ui_open()   { local a b; a=$(tmp); b=$(tmp); sweep "$a" 0.18 sine 380 900; bell "$b" 22 0.25; at "$WORK/raw.wav" 0 "$a" 0.1 "$b"; }
ui_close()  { sweep "$WORK/raw.wav" 0.16 sine 900 360; }
effect ui/button_click 5 -- ui_click
effect ui/tab_select 10 -- ui_tab
effect ui/popup_open 15 -- ui_open
effect ui/popup_close 10 -- ui_close

# ---- match -----------------------------------------------------------------------------------------

ball_roll() {
    local roll pop; roll=$(tmp); pop=$(tmp)
    "${SOX[@]}" -r "$RATE" -n -c 1 "$roll" synth 0.45 brownnoise tremolo 22 70 lowpass 700 fade q 0.08 0.45 0.2 vol 0.7
    sweep "$pop" 0.09 sine 900 300
    at "$WORK/raw.wav" 0 "$roll" 0.4 "$pop"
}
daub() {
    local thump ding; thump=$(tmp); ding=$(tmp)
    sweep "$thump" 0.09 sine 520 180
    bell "$ding" 17 0.22
    at "$WORK/raw.wav" 0 "$thump" 0.02 "$ding"
}
wrong_daub() {
    local a b; a=$(tmp); b=$(tmp)
    "${SOX[@]}" -r "$RATE" -n -c 1 "$a" synth 0.14 triangle 247-208 lowpass 1200 lowpass 1200 fade q 0.005 0.14 0.1
    "${SOX[@]}" -r "$RATE" -n -c 1 "$b" synth 0.2 triangle 208-175 lowpass 1000 lowpass 1000 fade q 0.005 0.2 0.15
    at "$WORK/raw.wav" 0 "$a" 0.15 "$b"
}
bingo() {
    local up chord c1 c2 c3
    up=$(tmp); arp "$up" pluck 0.09 0.5 3 7 10 15 19
    c1=$(tmp); c2=$(tmp); c3=$(tmp); chord=$(tmp)
    bell "$c1" 15 1.1; bell "$c2" 19 1.1; bell "$c3" 22 1.1
    at "$chord" 0 "$c1" 0 "$c2" 0 "$c3"
    at "$WORK/raw.wav" 0 "$up" 0.45 "$chord"
}
bad_bingo() {
    local notes=() f i=0
    for spec in "-2 0.22" "-3 0.22" "-4 0.22" "-5 0.55"; do
        set -- $spec
        f=$(tmp)
        "${SOX[@]}" -r "$RATE" -n -c 1 "$f" synth "$2" triangle "%$1" tremolo 6 40 lowpass 1400 lowpass 1400 fade q 0.01 "$2" 0.08
        notes+=("$(awk "BEGIN{print $i*0.24}")" "$f")
        i=$((i + 1))
    done
    at "$WORK/raw.wav" "${notes[@]}"
}
bingo_hint()     { arp "$WORK/raw.wav" bell 0.06 0.3 27 31 34; }
ticket_buy()     { arp "$WORK/raw.wav" bell 0.08 0.4 14 19; }
countdown_tick() { pluck "$WORK/raw.wav" 12 0.12; }
match_start()    { arp "$WORK/raw.wav" bell 0.16 0.6 3 3 10 15; }
match_end()      { arp "$WORK/raw.wav" bell 0.14 0.7 10 7 3; }
winner()         { arp "$WORK/raw.wav" bell 0.1 0.45 15 22; }
puzzle_placed()  { arp "$WORK/raw.wav" bell 0.045 0.35 15 19 22 27 31; }
effect match/ball_roll 10 -- ball_roll
effect match/daub 10 -- daub
effect match/wrong_daub 10 -- wrong_daub
effect match/bingo 35 -- bingo
effect match/bad_bingo 20 -- bad_bingo
effect match/bingo_hint 30 -- bingo_hint
effect match/ticket_buy 15 -- ticket_buy
effect match/countdown_tick 10 -- countdown_tick
effect match/match_start 25 -- match_start
effect match/match_end 25 -- match_end
effect match/winner 20 -- winner
effect match/puzzle_placed 35 -- puzzle_placed

# ---- powerups --------------------------------------------------------------------------------------

pu_ready()   { arp "$WORK/raw.wav" bell 0.07 0.4 10 15 19 22; }
pu_enter()   { local w s; w=$(tmp); s=$(tmp); sweep "$w" 0.35 sine 300 1200; arp "$s" bell 0.05 0.3 22 27; at "$WORK/raw.wav" 0 "$w" 0.25 "$s"; }
pu_placed()  { local t d; t=$(tmp); d=$(tmp); sweep "$t" 0.1 sine 320 130; bell "$d" 10 0.2; at "$WORK/raw.wav" 0 "$t" 0.03 "$d"; }
pu_fired()   { local z s; z=$(tmp); s=$(tmp); "${SOX[@]}" -r "$RATE" -n -c 1 "$z" synth 0.25 square 600-1800 gain -8 lowpass 1600 lowpass 1600 fade q 0.005 0.25 0.15 vol 0.35; arp "$s" bell 0.04 0.3 27 31 34; at "$WORK/raw.wav" 0 "$z" 0.15 "$s"; }
pu_collect() { arp "$WORK/raw.wav" bell 0.06 0.3 22 27; }
effect powerup/ready 25 -- pu_ready
effect powerup/enter 20 -- pu_enter
effect powerup/placed 10 -- pu_placed
effect powerup/fired 25 -- pu_fired
effect powerup/collect 20 -- pu_collect

# ---- rewards, level-up, maps, spin wheel -----------------------------------------------------------

collect()     { arp "$WORK/raw.wav" bell 0.07 0.35 19 22; }
coin()        { bell "$WORK/raw.wav" 26 0.25; }
purse_open()  { local p j; p=$(tmp); j=$(tmp); sweep "$p" 0.08 sine 300 900; arp "$j" bell 0.04 0.25 26 29 26 31; at "$WORK/raw.wav" 0 "$p" 0.06 "$j"; }
gift_open()   { local w c; w=$(tmp); c=$(tmp); sweep "$w" 0.25 sine 400 1000; arp "$c" bell 0.03 0.8 15 19 22; at "$WORK/raw.wav" 0 "$w" 0.2 "$c"; }
puzzle_get()  { arp "$WORK/raw.wav" bell 0.05 0.5 22 27 31 34 39; }
level_up() {
    local run chord c1 c2 c3 c4
    run=$(tmp); arp "$run" pluck 0.08 0.4 3 7 10 15 10 15 19
    c1=$(tmp); c2=$(tmp); c3=$(tmp); c4=$(tmp); chord=$(tmp)
    bell "$c1" 15 1.4; bell "$c2" 19 1.4; bell "$c3" 22 1.4; bell "$c4" 27 1.4
    at "$chord" 0 "$c1" 0 "$c2" 0 "$c3" 0 "$c4"
    at "$WORK/raw.wav" 0 "$run" 0.56 "$chord"
}
map_unlock()  { local k c; k=$(tmp); c=$(tmp); pluck "$k" -2 0.15; arp "$c" bell 0.1 0.9 10 15 19 22; at "$WORK/raw.wav" 0 "$k" 0.12 "$c"; }
map_completed() {
    local a b c1 c2 c3 chord
    a=$(tmp); arp "$a" pluck 0.12 0.5 3 7 10 8 12 15
    b=$(tmp); arp "$b" pluck 0.12 0.5 10 14 17
    c1=$(tmp); c2=$(tmp); c3=$(tmp); chord=$(tmp)
    bell "$c1" 15 1.6; bell "$c2" 19 1.6; bell "$c3" 22 1.6
    at "$chord" 0 "$c1" 0 "$c2" 0 "$c3"
    at "$WORK/raw.wav" 0 "$a" 0.72 "$b" 1.08 "$chord"
}
spin_tick()   { "${SOX[@]}" -r "$RATE" -n -c 1 "$WORK/raw.wav" synth 0.04 sine 1800-900 fade q 0.001 0.04 0.03; }
spin_win()    { arp "$WORK/raw.wav" bell 0.08 0.6 15 19 22 27 22 27; }
effect reward/collect 20 -- collect
effect reward/coin 15 -- coin
effect reward/purse_open 20 -- purse_open
effect reward/gift_open 25 -- gift_open
effect reward/puzzle_collect 35 -- puzzle_get
effect reward/level_up 35 -- level_up
effect reward/map_unlock 30 -- map_unlock
effect reward/map_completed 35 -- map_completed
effect reward/spin_tick 5 -- spin_tick
effect reward/spin_win 30 -- spin_win

# ---- voice -----------------------------------------------------------------------------------------

# say NAME SPEED PITCH TEXT: speaks TEXT, cleans it up and encodes it.
say() {
    local raw clean; raw=$(tmp); clean=$(tmp)
    espeak-ng -v "$VOICE" -s "$2" -p "$3" -w "$raw" "$4"
    # espeak-ng leaves the WAV length open; read to the end of the data.
    "${SOX[@]}" --ignore-length "$raw" -r "$RATE" "$clean" gain -9 highpass 120 lowpass 6500 equalizer 3000 1q 2 reverb 12 40 50 \
        silence 1 0.01 -50d reverse silence 1 0.01 -50d reverse pad 0.02 0.05
    encode "$clean" "$1" "$SFX_QUALITY" -1
}

letters=(B I N G O)
for i in "${!letters[@]}"; do
    letter=${letters[$i]}
    say "voice/letters/$(echo "$letter" | tr 'A-Z' 'a-z')" 150 55 "$letter"
done
for ball in $(seq 1 75); do
    letter=${letters[$(((ball - 1) / 15))]}
    say "voice/numbers/$(printf %02d "$ball")" 150 55 "$letter, $ball"
done
say voice/bingos_left/0 160 55 "No bingos left!"
say voice/bingos_left/1 160 55 "One bingo left!"
for left in $(seq 2 9); do
    say "voice/bingos_left/$left" 160 55 "$left bingos left!"
done
say voice/rank/1 155 60 "First place!"
say voice/rank/2 155 58 "Second place!"
say voice/rank/3 155 56 "Third place!"
say voice/bingo 140 70 "Bingo!"
say voice/get_ready 155 58 "Get ready!"

# ---- music -----------------------------------------------------------------------------------------
# A loop is eight bars of four beats: a soft pad per bar, a bass note per beat, an arpeggio per eighth,
# and a light kick and hat. Every note fits its slot exactly (durations in samples), so the layers stay
# in step and the loop closes cleanly; the reverb is taken from the middle of three copies, so the loop's
# start already carries the tail of its end.

# song NAME BPM LEAD_VOLUME PATTERN CHORDS...: a chord is "root third fifth" in semitones from A4.
song() {
    local name=$1 bpm=$2 lead_vol=$3 pattern=$4; shift 4
    local eighth=$((RATE * 60 / bpm / 2)) beat bar
    beat=$((eighth * 2)); bar=$((beat * 4))
    local pads=() basses=() leads=() drums=() f chord
    local -a idx=($pattern)
    local kick hat rest_e
    kick=$(tmp); "${SOX[@]}" -r "$RATE" -n -c 1 "$kick" synth "${eighth}s" sine 120-45 fade q 0.002 "${eighth}s" "$((eighth * 3 / 4))s" vol 0.9
    hat=$(tmp); "${SOX[@]}" -r "$RATE" -n -c 1 "$hat" synth "${eighth}s" whitenoise gain -6 highpass 7000 fade q 0.001 "${eighth}s" "$((eighth - 500))s" vol 0.12
    rest_e=$(tmp); "${SOX[@]}" -r "$RATE" -n -c 1 "$rest_e" trim 0 "${eighth}s"
    local b=0
    for chord in "$@"; do
        local -a tones=($chord)
        # pad: the chord an octave down, swelling in and out over the bar
        f=$(tmp)
        "${SOX[@]}" -r "$RATE" -c 3 -n -c 1 "$f" synth "${bar}s" sine "%$((tones[0] - 12))" sine "%$((tones[1] - 12))" sine "%$((tones[2] - 12))" \
            remix - fade t "$((bar / 4))s" "${bar}s" "$((bar / 3))s"
        pads+=("$f")
        for beat_i in 0 1 2 3; do
            f=$(tmp)
            "${SOX[@]}" -r "$RATE" -n -c 1 "$f" synth "${beat}s" triangle "%$((tones[0] - 24))" fade q 0.005 "${beat}s" "$((beat * 2 / 3))s"
            basses+=("$f")
        done
        for e in 0 1 2 3 4 5 6 7; do
            local k=${idx[$(((b % 2) * 8 + e))]}
            if [ "$k" = "-" ]; then
                leads+=("$rest_e")
            else
                local note=$((tones[k % 3] + (k / 3) * 12))
                f=$(tmp)
                "${SOX[@]}" -r "$RATE" -n -c 1 "$f" synth "${eighth}s" pluck "%$note" fade q 0.002 "${eighth}s" "$((eighth / 3))s"
                leads+=("$f")
            fi
            if [ $((e % 4)) -eq 0 ]; then drums+=("$kick"); elif [ $((e % 2)) -eq 1 ]; then drums+=("$hat"); else drums+=("$rest_e"); fi
        done
        b=$((b + 1))
    done
    local pad bass lead drum mix triple wet loop
    pad=$(tmp); bass=$(tmp); lead=$(tmp); drum=$(tmp); mix=$(tmp); triple=$(tmp); wet=$(tmp); loop=$(tmp)
    "${SOX[@]}" "${pads[@]}" "$pad"
    "${SOX[@]}" "${basses[@]}" "$bass"
    "${SOX[@]}" "${leads[@]}" "$lead"
    "${SOX[@]}" "${drums[@]}" "$drum"
    "${SOX[@]}" -m -v 0.2 "$pad" -v 0.3 "$bass" -v "$lead_vol" "$lead" -v 0.22 "$drum" "$mix"
    local length=$((bar * $#))
    "${SOX[@]}" "$mix" "$mix" "$mix" "$triple"
    "${SOX[@]}" "$triple" "$wet" gain -6 lowpass 6000 reverb 35 50 70
    "${SOX[@]}" "$wet" "$loop" trim "${length}s" "${length}s"
    # Music stays under the calls and effects.
    encode "$loop" "$name" "$MUSIC_QUALITY" -12
}

# Patterns: 16 eighths (two bars, repeated); 0-2 the chord's tones, 3-5 an octave up, "-" a rest.
song music/menu 84 0.3 "0 1 2 1 3 2 1 - 0 2 4 2 3 - 2 1" \
    "0 3 7" "-4 0 3" "3 7 10" "-2 2 5" "0 3 7" "-4 0 3" "-7 -4 0" "-2 2 5"
song music/level_1 104 0.36 "0 1 2 3 2 1 4 2 0 2 3 5 4 3 2 1" \
    "3 7 10" "-2 2 5" "0 3 7" "-4 0 3" "3 7 10" "-2 2 5" "-4 0 3" "-2 2 5"
song music/level_2 112 0.36 "3 - 2 1 3 4 2 - 0 1 2 4 3 2 4 5" \
    "-4 0 3" "-7 -4 0" "1 5 8" "3 7 10" "-4 0 3" "-7 -4 0" "1 5 8" "3 7 10"

count=$(find "$OUT" -name '*.ogg' | wc -l)
echo "make_sounds.sh: $count files, $(du -sh "$OUT" | cut -f1) in $OUT"
