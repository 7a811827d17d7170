"""The game's tunes and effects, written as General MIDI parts for FluidSynth to play.

A tune is a loop of bars; `music()` gives each with its tempo and loop length in beats. An effect is a
short score, sometimes with a synthesized layer (noise swishes) that make_sounds.py mixes in.
Tempos divide 6000 so that a beat is a whole number of samples at 44.1 kHz and of microseconds in the
file: the rendered loop can then be cut on an exact sample.
"""

from midi import *

NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def n(name):
    """'C5' -> 72, 'F#3' -> 54, 'Bb4' -> 70."""
    base = NOTE[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        base += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + base


def ns(names):
    return [n(x) for x in names.split()]


# ---- tunes ------------------------------------------------------------------------------------------

def _drums_loop(track, bars, repeat, style):
    for r in range(repeat):
        for bar in range(bars):
            t0 = (r * bars + bar) * 4
            for beat in range(4):
                t = t0 + beat
                if style == "lobby":
                    if beat in (0, 2):
                        track.note(t, 0.4, KICK, 70 if beat == 0 else 58)
                    if beat in (1, 3):
                        track.note(t, 0.2, RIM, 52)
                    track.note(t, 0.2, SHAKER, 34)
                    track.note(t + 0.5, 0.2, SHAKER, 26)
                else:
                    track.note(t, 0.3, KICK, 92 if beat in (0, 2) else 74)
                    if beat in (1, 3):
                        track.note(t, 0.3, SNARE if style == "match" else CLAP, 70)
                    track.note(t, 0.2, HAT, 46)
                    track.note(t + 0.5, 0.2, HAT if bar % 2 == 0 or beat != 3 else OPEN_HAT, 34)
            if bar == bars - 1 and style != "lobby":
                track.note(t0 + 3.5, 0.25, TOM_HIGH, 60)
                track.note(t0 + 3.75, 0.25, TOM_LOW, 64)


def _lobby(repeat):
    """A relaxed loop for the menus: electric piano, vibraphone tune, soft bass and brushes."""
    chords = [ns("F3 A3 C4 E4"), ns("D3 F3 A3 C4"), ns("Bb2 D3 F3 A3"), ns("C3 E3 G3 Bb3"),
              ns("F3 A3 C4 E4"), ns("A2 C3 E3 G3"), ns("Bb2 D3 F3 A3"), ns("C3 F3 G3 Bb3")]
    roots = ns("F2 D2 Bb1 C2 F2 A1 Bb1 C2")
    tune = [  # (bar, beat, length, note) over the eight bars
        (0, 0, 1.5, "C5"), (0, 1.5, 0.5, "A4"), (0, 2, 1, "F4"), (0, 3, 1, "G4"),
        (1, 0, 2, "A4"), (1, 2, 1, "F4"), (1, 3, 1, "D4"),
        (2, 0, 1.5, "D5"), (2, 1.5, 0.5, "C5"), (2, 2, 1, "Bb4"), (2, 3, 1, "A4"),
        (3, 0, 3, "G4"),
        (4, 0, 1.5, "C5"), (4, 1.5, 0.5, "A4"), (4, 2, 1, "C5"), (4, 3, 1, "F5"),
        (5, 0, 2, "E5"), (5, 2, 1, "C5"), (5, 3, 1, "A4"),
        (6, 0, 1.5, "Bb4"), (6, 1.5, 0.5, "A4"), (6, 2, 1, "G4"), (6, 3, 1, "F4"),
        (7, 0, 3, "G4"),
    ]
    keys = Track(0, EPIANO, volume=78, reverb=60, pan=52)
    bass = Track(1, FINGER_BASS, volume=92, reverb=20)
    lead = Track(2, VIBES, volume=84, reverb=70, pan=76)
    pad = Track(3, WARM_PAD, volume=46, reverb=80)
    drums = Track(DRUMS, volume=70, reverb=30)
    for r in range(repeat):
        for bar in range(8):
            t = (r * 8 + bar) * 4
            for off in (0, 1.5, 2.5):
                keys.chord(t + off, 0.9, chords[bar], 56 if off else 64)
            bass.note(t, 1.4, roots[bar], 86)
            bass.note(t + 1.5, 0.45, roots[bar] + 7, 70)
            bass.note(t + 2, 1.4, roots[bar] + 12, 76)
            bass.note(t + 3.5, 0.45, roots[bar] + 7, 66)
            pad.chord(t, 3.9, [p + 12 for p in chords[bar][:3]], 50)
        for bar, beat, length, note in tune:
            lead.note((r * 8 + bar) * 4 + beat, length * 0.95, n(note), 82)
    _drums_loop(drums, 8, repeat, "lobby")
    return [keys, bass, lead, pad, drums]


def _match_one(repeat):
    """The first match tune: bright piano stabs, marimba arpeggios, a driving bass and drums."""
    chords = [ns("C4 E4 G4"), ns("G3 B3 D4"), ns("A3 C4 E4"), ns("F3 A3 C4"),
              ns("C4 E4 G4"), ns("G3 B3 D4"), ns("F3 A3 C4"), ns("G3 B3 D4")]
    roots = ns("C2 G1 A1 F1 C2 G1 F1 G1")
    bells = [(0, "G5"), (1.5, "E5"), (3, "C6"), (8, "B5"), (9.5, "G5"), (11, "D5"),
             (16, "C6"), (17.5, "A5"), (19, "E5"), (24, "A5"), (25.5, "F5"), (27, "C6"),
             (32, "E6"), (33.5, "C6"), (35, "G5"), (40, "D6"), (41.5, "B5"), (43, "G5"),
             (48, "C6"), (49.5, "A5"), (51, "F5"), (56, "B5"), (57.5, "D6"), (59, "G6")]
    piano = Track(0, PIANO, volume=76, reverb=45, pan=56)
    marimba = Track(1, MARIMBA, volume=80, reverb=40, pan=80)
    bass = Track(2, PICK_BASS, volume=96, reverb=15)
    glock = Track(3, GLOCKENSPIEL, volume=62, reverb=70, pan=44)
    drums = Track(DRUMS, volume=82, reverb=25)
    for r in range(repeat):
        for bar in range(8):
            t = (r * 8 + bar) * 4
            for off in (0.5, 1.5, 2.5, 3.0, 3.5):
                piano.chord(t + off, 0.3, chords[bar], 60 if off != 3.0 else 50)
            arp = chords[bar] + [chords[bar][0] + 12]
            for i in range(8):
                marimba.note(t + i * 0.5, 0.45, arp[[0, 1, 2, 3, 2, 1, 2, 3][i]] + 12, 58 if i % 2 else 70)
            for i in range(8):
                bass.note(t + i * 0.5, 0.42, roots[bar] + (12 if i in (3, 7) else 0), 88 if i % 2 == 0 else 72)
        for beat, note in bells:
            glock.note(r * 32 + beat * 0.5, 0.7, n(note), 70)
    _drums_loop(drums, 8, repeat, "match")
    return [piano, marimba, bass, glock, drums]


def _match_two(repeat):
    """The second match tune: pizzicato strings, a steel-drum tune, synth bass and claps."""
    chords = [ns("E3 G3 B3"), ns("C3 E3 G3"), ns("G3 B3 D4"), ns("D3 F#3 A3"),
              ns("E3 G3 B3"), ns("C3 E3 G3"), ns("A3 C4 E4"), ns("B2 D#3 F#3")]
    roots = ns("E2 C2 G1 D2 E2 C2 A1 B1")
    tune = [(0, 1, "B4"), (1, 0.5, "G4"), (1.5, 0.5, "A4"), (2, 1, "B4"), (3, 1, "E5"),
            (4, 1.5, "E5"), (5.5, 0.5, "D5"), (6, 1, "C5"), (7, 1, "G4"),
            (8, 1, "D5"), (9, 0.5, "B4"), (9.5, 0.5, "C5"), (10, 1, "D5"), (11, 1, "G5"),
            (12, 1.5, "F#5"), (13.5, 0.5, "E5"), (14, 2, "D5"),
            (16, 1, "B4"), (17, 0.5, "G4"), (17.5, 0.5, "A4"), (18, 1, "B4"), (19, 1, "E5"),
            (20, 1.5, "G5"), (21.5, 0.5, "F#5"), (22, 1, "E5"), (23, 1, "C5"),
            (24, 1, "E5"), (25, 1, "C5"), (26, 1, "A4"), (27, 1, "C5"),
            (28, 1.5, "B4"), (29.5, 0.5, "A4"), (30, 2, "F#4")]
    pizz = Track(0, PIZZICATO, volume=88, reverb=50, pan=48)
    steel = Track(1, STEEL_DRUM, volume=76, reverb=55, pan=80)
    bass = Track(2, SYNTH_BASS, volume=80, reverb=10)
    strings = Track(3, STRINGS, volume=44, reverb=70)
    drums = Track(DRUMS, volume=80, reverb=25)
    for r in range(repeat):
        for bar in range(8):
            t = (r * 8 + bar) * 4
            c = chords[bar]
            for i, k in enumerate([0, 1, 2, 1, 0, 2, 1, 2]):
                pizz.note(t + i * 0.5, 0.4, c[k] + 12, 72 if i % 2 == 0 else 60)
            for off, length in ((0, 0.9), (1.5, 0.4), (2, 0.9), (3, 0.4), (3.5, 0.4)):
                bass.note(t + off, length, roots[bar], 84)
            strings.chord(t, 3.9, c, 48)
        for beat, length, note in tune:
            steel.note(r * 32 + beat, length * 0.9, n(note), 80)
    _drums_loop(drums, 8, repeat, "clap")
    return [pizz, steel, bass, strings, drums]


def _game_over():
    """The sting when a match ends: a brass fanfare landing on a bright chord, timpani and a cymbal."""
    brass = Track(0, BRASS, volume=96, reverb=60)
    trumpet = Track(1, TRUMPET, volume=84, reverb=60, pan=76)
    timp = Track(2, TIMPANI, volume=90, reverb=50)
    glock = Track(3, GLOCKENSPIEL, volume=70, reverb=80, pan=48)
    drums = Track(DRUMS, volume=86, reverb=60)
    for i, note in enumerate(("G4", "C5", "E5")):
        trumpet.note(i / 3, 0.3, n(note), 90)
    trumpet.note(1, 2.2, n("G5"), 100)
    brass.chord(1, 2.4, ns("C4 E4 G4 C5"), 100)
    for i in range(8):
        timp.note(i * 0.125, 0.12, n("G2"), 50 + i * 6)
    timp.note(1, 1.5, n("C2"), 110)
    for i, note in enumerate(("C6", "E6", "G6", "C7")):
        glock.note(1 + i * 0.125, 1.5, n(note), 78)
    drums.note(1, 2, CRASH, 96)
    return [brass, trumpet, timp, glock, drums]


def music():
    """name -> (bpm, tracks, loop_beats); loop_beats None for a one-shot. Loops come as three copies."""
    return {
        "music/menu": (100, _lobby(3), 32),
        "music/level_1": (120, _match_one(3), 32),
        "music/level_2": (125, _match_two(3), 32),
        "music/game_over": (100, _game_over(), None),
    }


# ---- effects ----------------------------------------------------------------------------------------
# Scores at 60 bpm, so beats are seconds. An effect may add synthesized layers:
# (offset seconds, sox synth arguments...) for swishes and rumbles that no instrument plays.

def _fx(*tracks):
    return list(tracks)


def _notes(program, notes, step, length, velocity=90, channel=0, reverb=40, start=0.0):
    t = Track(channel, program, reverb=reverb)
    for i, note in enumerate(notes):
        t.note(start + i * step, length, n(note) if isinstance(note, str) else note, velocity)
    return t


def _held(program, pitches, start, length, velocity=90, channel=2, reverb=70):
    t = Track(channel, program, reverb=reverb)
    t.chord(start, length, pitches, velocity)
    return t


def _hits(hits, reverb=30):
    t = Track(DRUMS, reverb=reverb)
    for start, key, velocity in hits:
        t.note(start, 0.3, key, velocity)
    return t


SWISH_UP = ["0.22", "pinknoise", "sinc", "400-3000", "fade", "q", "0.12", "0.22", "0.1"]
SWISH_DOWN = ["0.2", "pinknoise", "sinc", "300-2000", "fade", "q", "0.02", "0.2", "0.16"]
RUMBLE = ["0.45", "brownnoise", "tremolo", "22", "70", "lowpass", "700", "fade", "q", "0.08", "0.45", "0.2"]


def effects():
    """name -> (tracks, layers)."""
    fanfare = lambda notes, step: _notes(BRASS, notes, step, step * 0.9, 100, channel=1, reverb=60)
    return {
        # interface: short and light
        "ui/button_click": (_fx(_hits([(0, WOOD_HIGH, 70)], 10), _notes(MARIMBA, ["C7"], 0.1, 0.08, 50, 1, 10)), []),
        "ui/tab_select": (_fx(_notes(MARIMBA, ["E6", "A6"], 0.06, 0.12, 80, reverb=20)), []),
        "ui/popup_open": (_fx(_notes(HARP, ["C5", "E5", "G5", "C6"], 0.04, 0.4, 80, reverb=50)), [(0, SWISH_UP)]),
        "ui/popup_close": (_fx(_notes(HARP, ["G5", "C5"], 0.05, 0.3, 70, reverb=40)), [(0, SWISH_DOWN)]),
        # match
        "match/ball_roll": (_fx(_hits([(0.38, WOOD_LOW, 90), (0.44, WOOD_HIGH, 60)], 20)), [(0, RUMBLE)]),
        "match/daub": (_fx(_hits([(0, KICK, 70), (0, CLAP, 40)], 10), _notes(MARIMBA, ["G5", "C6"], 0.0, 0.25, 95, 1, 30)), []),
        "match/wrong_daub": (_fx(_notes(TUBA, ["E3", "C3"], 0.14, 0.16, 100, reverb=20), _hits([(0, TOM_LOW, 70)], 10)), []),
        "match/bingo": (_fx(_notes(GLOCKENSPIEL, ["C6", "E6", "G6", "C7"], 0.07, 0.5, 90, reverb=70),
                             fanfare(["G4", "C5"], 0.14), _held(BRASS, ns("C4 E4 G4 C5"), 0.3, 1.0),
                             _hits([(0.3, CRASH, 100), (0.3, KICK, 100)], 60)), []),
        "match/bad_bingo": (_fx(_notes(TROMBONE, ["Bb3", "A3", "Ab3", "G3"], 0.25, 0.24, 95, reverb=30)), []),
        "match/bingo_hint": (_fx(_notes(CELESTA, ["E6", "G6", "C7"], 0.06, 0.4, 80, reverb=60)), []),
        "match/ticket_buy": (_fx(_notes(TINKLE_BELL, ["E6", "B6"], 0.08, 0.4, 90, reverb=40),
                                 _hits([(0, CABASA, 60), (0.16, TRIANGLE, 50)], 30)), []),
        "match/countdown_tick": (_fx(_hits([(0, WOOD_LOW, 90)], 10)), []),
        "match/match_start": (_fx(fanfare(["C5", "C5", "G5"], 0.16), _hits([(0, SNARE, 70), (0.16, SNARE, 70), (0.32, CRASH, 90)], 40)), []),
        "match/match_end": (_fx(_notes(TUBULAR_BELLS, ["G5", "E5", "C5"], 0.18, 0.9, 90, reverb=60)), []),
        "match/winner": (_fx(_notes(GLOCKENSPIEL, ["C6", "G6"], 0.1, 0.45, 90, reverb=50)), []),
        "match/puzzle_placed": (_fx(_notes(HARP, ["C5", "E5", "G5", "C6", "E6"], 0.045, 0.5, 80, reverb=60),
                                    _notes(CELESTA, ["C7"], 0, 0.5, 70, 1, 60, start=0.2)), []),
        # powerups
        "powerup/ready": (_fx(_notes(GLOCKENSPIEL, ["G5", "C6", "E6", "G6"], 0.07, 0.5, 85, reverb=60),
                              _notes(SWEEP_PAD, ["C4"], 0, 0.6, 60, 1, 60)), []),
        "powerup/enter": (_fx(_notes(CRYSTAL, ["G5", "C6"], 0.05, 0.4, 80, reverb=60, start=0.2)), [(0, SWISH_UP)]),
        "powerup/placed": (_fx(_hits([(0, TOM_LOW, 60), (0, KICK, 60)], 20), _notes(MARIMBA, ["G4"], 0, 0.25, 90, 1, 20)), []),
        "powerup/fired": (_fx(_notes(SYNTH_BRASS, ["C5", "G5"], 0.08, 0.25, 90, reverb=50, start=0.1),
                              _notes(CELESTA, ["C7", "E7", "G7"], 0.04, 0.3, 70, 1, 60, start=0.2)), [(0, SWISH_UP)]),
        "powerup/collect": (_fx(_notes(CELESTA, ["G6", "C7"], 0.06, 0.3, 85, reverb=40)), []),
        # rewards
        "reward/collect": (_fx(_notes(GLOCKENSPIEL, ["G6", "C7"], 0.07, 0.35, 85, reverb=40),
                               _notes(HARP, ["C5", "G5"], 0.07, 0.35, 60, 1, 40)), []),
        "reward/coin": (_fx(_notes(GLOCKENSPIEL, ["B6", "E7"], 0.07, 0.25, 90, reverb=20)), []),
        "reward/purse_open": (_fx(_hits([(0, CABASA, 70)], 20), _notes(CELESTA, ["D6", "F6", "D6", "A6"], 0.04, 0.25, 80, 1, 40, start=0.05)), []),
        "reward/gift_open": (_fx(_notes(HARP, ["C5", "E5", "G5", "C6", "E6", "G6"], 0.03, 0.6, 80, reverb=60, start=0.15),
                                 _notes(GLOCKENSPIEL, ["C7"], 0, 0.8, 70, 1, 60, start=0.35)), [(0, SWISH_UP)]),
        "reward/puzzle_collect": (_fx(_notes(CELESTA, ["G5", "C6", "E6", "G6", "C7"], 0.05, 0.5, 85, reverb=70)), []),
        "reward/level_up": (_fx(fanfare(["C5", "E5", "G5"], 0.1), _held(BRASS, ns("C4 E4 G4 C5"), 0.3, 1.2),
                                _notes(GLOCKENSPIEL, ["C6", "E6", "G6", "C7"], 0.06, 0.8, 80, 3, 70, start=0.3),
                                _notes(TIMPANI, ["C3"], 0, 1.0, 100, 4, 40, start=0.3),
                                _hits([(0.3, CRASH, 100)], 60)), []),
        "reward/map_unlock": (_fx(_notes(HARP, ["G4", "C5", "E5", "G5", "C6"], 0.05, 0.9, 80, reverb=70),
                                  _held(STRINGS, ns("C4 G4 C5"), 0.2, 1.0, 60, channel=1)), []),
        "reward/map_completed": (_fx(fanfare(["G4", "C5", "E5", "G5"], 0.12), _held(BRASS, ns("C4 E4 G4 C5 E5"), 0.48, 1.4),
                                     _notes(GLOCKENSPIEL, ["C6", "E6", "G6", "C7", "E7"], 0.06, 1.0, 80, 3, 70, start=0.48),
                                     _notes(TIMPANI, ["G2", "C3"], 0.24, 1.0, 100, 4, 40, start=0.24),
                                     _hits([(0.48, CRASH, 100)], 60)), []),
        "reward/spin_tick": (_fx(_hits([(0, CLAVES, 80)], 5)), []),
        "reward/spin_win": (_fx(_notes(GLOCKENSPIEL, ["C6", "E6", "G6", "E6", "G6", "C7"], 0.08, 0.5, 85, reverb=60),
                                _held(BRASS, ns("C4 E4 G4"), 0.4, 0.8, 80)), []),
    }

