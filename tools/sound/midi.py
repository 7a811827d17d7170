"""A small Standard MIDI File writer: enough for the game's tunes and effects, no dependencies.

Times are in beats (floats); the file keeps TICKS per beat. Channel 9 is the General MIDI drum kit.
"""

import struct

TICKS = 480
DRUMS = 9


def _varlen(value):
    out = [value & 0x7F]
    value >>= 7
    while value:
        out.append((value & 0x7F) | 0x80)
        value >>= 7
    return bytes(reversed(out))


class Track:
    """One track's events; notes are placed by start and length in beats."""

    def __init__(self, channel, program=None, volume=100, reverb=40, pan=64):
        self.channel = channel
        self.events = []  # (tick, order, bytes): order puts note-offs before note-ons at one tick
        if program is not None and channel != DRUMS:
            self._add(0, 0, bytes([0xC0 | channel, program]))
        self._add(0, 0, bytes([0xB0 | channel, 7, volume]))
        self._add(0, 0, bytes([0xB0 | channel, 91, reverb]))
        self._add(0, 0, bytes([0xB0 | channel, 93, 0]))  # no chorus: its LFO would break a loop's seam
        self._add(0, 0, bytes([0xB0 | channel, 10, pan]))

    def _add(self, tick, order, data):
        self.events.append((tick, order, data))

    def note(self, start, length, pitch, velocity=90):
        on = round(start * TICKS)
        off = max(on + 1, round((start + length) * TICKS))
        self._add(on, 2, bytes([0x90 | self.channel, pitch, velocity]))
        self._add(off, 1, bytes([0x80 | self.channel, pitch, 0]))

    def chord(self, start, length, pitches, velocity=80):
        for p in pitches:
            self.note(start, length, p, velocity)

    def bend(self, start, value):
        """Pitch bend at a beat; value -8192..8191 (the default range is two semitones)."""
        v = max(0, min(16383, value + 8192))
        self._add(round(start * TICKS), 2, bytes([0xE0 | self.channel, v & 0x7F, v >> 7]))

    def encode(self):
        body = bytearray()
        last = 0
        for tick, _, data in sorted(self.events, key=lambda e: (e[0], e[1])):
            body += _varlen(tick - last) + data
            last = tick
        body += b"\x00\xff\x2f\x00"
        return b"MTrk" + struct.pack(">I", len(body)) + bytes(body)


def write(path, bpm, tracks):
    """Writes a format-1 file: a tempo track, then the given tracks."""
    tempo = round(60_000_000 / bpm)
    meta = bytearray(b"\x00\xff\x51\x03" + tempo.to_bytes(3, "big") + b"\x00\xff\x2f\x00")
    chunks = [b"MTrk" + struct.pack(">I", len(meta)) + bytes(meta)] + [t.encode() for t in tracks]
    with open(path, "wb") as f:
        f.write(b"MThd" + struct.pack(">IHHH", 6, 1, len(chunks), TICKS))
        for c in chunks:
            f.write(c)


# General MIDI programs (0-based) and drum keys used by the game.
PIANO, EPIANO, CELESTA, GLOCKENSPIEL, MUSIC_BOX, VIBES, MARIMBA, XYLOPHONE, TUBULAR_BELLS = 0, 4, 8, 9, 10, 11, 12, 13, 14
NYLON_GUITAR, FINGER_BASS, PICK_BASS, SLAP_BASS, SYNTH_BASS = 24, 33, 34, 36, 38
STRINGS, SLOW_STRINGS, PIZZICATO, HARP, TIMPANI = 48, 49, 45, 46, 47
TRUMPET, TROMBONE, TUBA, MUTED_TRUMPET, BRASS, SYNTH_BRASS = 56, 57, 58, 59, 61, 62
FLUTE, PICCOLO, WARM_PAD, SWEEP_PAD, CRYSTAL, TINKLE_BELL, STEEL_DRUM, TAIKO = 73, 72, 89, 95, 98, 112, 114, 116
KICK, RIM, SNARE, CLAP, HAT, OPEN_HAT, TOM_LOW, TOM_HIGH, CRASH, RIDE, SPLASH, TAMBOURINE, SHAKER = (
    36, 37, 38, 39, 42, 46, 45, 50, 49, 51, 55, 54, 70)
CLAVES, WOOD_HIGH, WOOD_LOW, TRIANGLE_MUTE, TRIANGLE, CABASA, CHIMES = 75, 76, 77, 80, 81, 69, 84
