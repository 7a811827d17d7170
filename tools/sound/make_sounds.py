"""Regenerates every sound of the game into assets/audio as mono Ogg Vorbis at 22050 Hz.

  voice/                 the calls ("B", a short pause, "7"), letters, bingos left, ranks, shouts:
                         festival's HTS voice, trimmed and matched in loudness
  music/                 the menu loop, two match loops and the game-over sting: General MIDI scores
                         (compose.py) played by FluidSynth with the GM sound font, cut to loop exactly
  ui/ match/ powerup/ reward/
                         effects: GM instruments layered with synthesized swishes, shaped and trimmed

Every step is deterministic, so a rerun writes the same sounds. Run through tools/make_sounds.sh; name
groups (effects, music, voice) to remake only those.
"""

import os
import shutil
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(__file__))
import compose  # noqa: E402
import midi  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "audio")
RATE = 44100
OUT_RATE = 22050
SOUND_FONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2"
VOICE = "(voice_cmu_us_slt_arctic_hts)"

# Loudness targets (RMS dBFS) and peak ceilings. The calls lead; music sits well under them, so the
# mix needs no ducking; dense interface clicks and ticks stay quieter than the rest of the effects.
VOICE_RMS, VOICE_PEAK = -17.0, -1.0
MUSIC_RMS, MUSIC_PEAK = -29.0, -9.0
STING_RMS, STING_PEAK = -22.0, -3.0
SFX_RMS, SFX_PEAK = -21.0, -3.0
SOFT_RMS, SOFT_PEAK = -26.0, -6.0
SOFT = ("ui/", "reward/spin_tick", "match/countdown_tick")

LETTER_GAP = 0.16  # seconds between the letter and the number of a call

WORK = tempfile.mkdtemp(prefix="sounds-")
_count = 0


def tmp(suffix=".wav"):
    global _count
    _count += 1
    return os.path.join(WORK, f"{_count:05d}{suffix}")


def run(*args):
    subprocess.run(args, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)


def sox(*args):
    run("sox", "-R", "-q", *args)


def stats(path):
    """RMS and peak of a file in dBFS, from sox's stats."""
    out = subprocess.run(["sox", path, "-n", "stats"], check=True, capture_output=True, text=True).stderr
    values = {}
    for line in out.splitlines():
        parts = line.rsplit(None, 1)
        if len(parts) == 2:
            values[parts[0].strip()] = parts[1]
    def num(key):
        v = values.get(key, "-inf")
        return float("-inf") if v in ("-inf", "inf") else float(v)
    return num("RMS lev dB"), num("Pk lev dB")


def level(src, dst, rms, peak):
    """Gains a sound to an RMS loudness; a soft limiter keeps its peaks at the ceiling."""
    have_rms, have_peak = stats(src)
    gain = rms - have_rms
    if have_peak + gain > peak:
        # compand as a limiter: above the knee the curve flattens to the ceiling
        limited = tmp()
        sox(src, limited, "gain", f"{gain:.2f}", "compand", "0.001,0.08", f"6:-60,-60,{peak - 4:.1f},{peak - 4:.1f},0,{peak:.1f}")
        _, p = stats(limited)
        if p > peak:
            sox(limited, dst, "gain", f"{peak - p - 0.1:.2f}")
        else:
            shutil.copy(limited, dst)
    else:
        sox(src, dst, "gain", f"{gain:.2f}")


def encode(src, name, quality=4):
    path = os.path.join(OUT, name + ".ogg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    sox(src, "-r", str(OUT_RATE), "-c", "1", "-C", str(quality), path)


def trim(src, dst, threshold="-48d", tail=0.03):
    """Cuts the silence at both ends, leaving a short tail faded out."""
    cut = tmp()
    sox(src, cut, "silence", "1", "0.005", threshold, "reverse", "silence", "1", "0.005", threshold, "reverse")
    sox(cut, dst, "pad", "0", str(tail), "fade", "q", "0.002", "-0", str(tail))


# ---- voice ------------------------------------------------------------------------------------------

def speak(text):
    """One phrase in the HTS voice, trimmed of silence, at the working rate."""
    raw = tmp()
    subprocess.run(["text2wave", "-eval", VOICE, "-o", raw], input=text, text=True, check=True,
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    shaped, out = tmp(), tmp()
    # warm the low end slightly and lift the presence
    sox(raw, "-r", str(RATE), shaped, "highpass", "80", "equalizer", "200", "1q", "1.5", "equalizer", "3200", "1q", "2.5")
    # a low threshold keeps the soft onsets of plosives ("B") that a tighter cut clips
    trim(shaped, out, "-60d", 0.06)
    return out


def voice(name, *phrases):
    """Speaks the phrases with a short pause between them and writes the clip at the voice loudness."""
    parts = [speak(p) for p in phrases]
    joined = parts[0]
    if len(parts) > 1:
        gap = tmp()
        sox("-n", "-r", str(RATE), "-c", "1", gap, "trim", "0", str(LETTER_GAP))
        joined = tmp()
        sox(*sum(([p, gap] for p in parts[:-1]), []), parts[-1], joined)
    leveled = tmp()
    level(joined, leveled, VOICE_RMS, VOICE_PEAK)
    encode(leveled, name, 4)


WORDS_ONES = "one two three four five six seven eight nine".split()


def make_voice():
    letters = "BINGO"
    for letter in letters:
        voice(f"voice/letters/{letter.lower()}", letter + ".")
    for ball in range(1, 76):
        voice(f"voice/numbers/{ball:02d}", letters[(ball - 1) // 15] + ".", f"{ball}.")
    voice("voice/bingos_left/0", "No bingos left!")
    voice("voice/bingos_left/1", "One bingo left!")
    for left in range(2, 10):
        voice(f"voice/bingos_left/{left}", f"{WORDS_ONES[left - 1].capitalize()} bingos left!")
    voice("voice/rank/1", "First place!")
    voice("voice/rank/2", "Second place!")
    voice("voice/rank/3", "Third place!")
    voice("voice/bingo", "Bingo!")
    voice("voice/get_ready", "Get ready!")


# ---- music and effects ------------------------------------------------------------------------------

def render(tracks, bpm):
    """Plays a score through FluidSynth into a mono file at the working rate."""
    mid, stereo, mono = tmp(".mid"), tmp(), tmp()
    midi.write(mid, bpm, tracks)
    run("fluidsynth", "-ni", "-q", "-g", "0.6", "-r", str(RATE), "-o", "synth.chorus.active=0",
        "-o", "synth.reverb.active=1", "-o", "synth.reverb.room-size=0.5", "-o", "synth.reverb.level=0.6",
        "-F", stereo, SOUND_FONT, mid)
    sox(stereo, mono, "remix", "-")
    return mono


def make_music():
    for name, (bpm, tracks, loop_beats) in compose.music().items():
        played = render(tracks, bpm)
        cut = tmp()
        if loop_beats:
            # the score holds three copies; the middle one already carries the tail of the one before,
            # so its end runs into its start without a seam
            length = loop_beats * RATE * 60 // bpm
            sox(played, cut, "trim", f"{length}s", f"{length}s")
            rms, peak = MUSIC_RMS, MUSIC_PEAK
        else:
            trim(played, cut, "-55d", 0.3)
            rms, peak = STING_RMS, STING_PEAK
        leveled = tmp()
        level(cut, leveled, rms, peak)
        encode(leveled, name, 5)


def layer(seconds_args):
    f = tmp()
    sox("-n", "-r", str(RATE), "-c", "1", f, "synth", *seconds_args)
    return f


def make_effects():
    for name, (tracks, layers) in compose.effects().items():
        played = render(tracks, 60)
        if layers:
            parts = [played]
            for offset, args in layers:
                f = layer(args)
                padded = tmp()
                sox(f, padded, "pad", str(offset), "0", "vol", "0.35")
                parts.append(padded)
            mixed = tmp()
            sox("-m", *parts, mixed)
            played = mixed
        shaped, cut, leveled = tmp(), tmp(), tmp()
        sox(played, shaped, "highpass", "60")
        trim(shaped, cut, "-50d", 0.05)
        soft = name.startswith(SOFT)
        level(cut, leveled, SOFT_RMS if soft else SFX_RMS, SOFT_PEAK if soft else SFX_PEAK)
        encode(leveled, name, 3)


def main():
    for tool, package in (("sox", "sox libsox-fmt-all"), ("fluidsynth", "fluidsynth"), ("text2wave", "festival festvox-us-slt-hts")):
        if shutil.which(tool) is None:
            sys.exit(f"make_sounds: {tool} is missing (apt-get install {package})")
    if not os.path.exists(SOUND_FONT):
        sys.exit(f"make_sounds: {SOUND_FONT} is missing (apt-get install fluid-soundfont-gm)")
    groups = {"effects": make_effects, "music": make_music, "voice": make_voice}
    chosen = sys.argv[1:] or list(groups)
    unknown = [g for g in chosen if g not in groups]
    if unknown:
        sys.exit(f"make_sounds: unknown group {unknown[0]} (choose from {', '.join(groups)})")
    try:
        if not sys.argv[1:] and os.path.isdir(OUT):
            shutil.rmtree(OUT)  # a full run starts clean, so no stale file survives
        os.makedirs(OUT, exist_ok=True)
        for g in chosen:
            groups[g]()
    finally:
        shutil.rmtree(WORK, ignore_errors=True)
    files = [os.path.join(d, f) for d, _, fs in os.walk(OUT) for f in fs if f.endswith(".ogg")]
    size = sum(os.path.getsize(f) for f in files)
    print(f"make_sounds: {len(files)} files, {size / 1e6:.1f} MB in {os.path.relpath(OUT, ROOT)}")


if __name__ == "__main__":
    main()
