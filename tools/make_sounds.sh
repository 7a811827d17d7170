#!/usr/bin/env bash
# Regenerates every sound of the game into assets/audio (mono Ogg Vorbis): the spoken calls in festival's
# HTS voice, General MIDI music and effects played by FluidSynth, shaped and levelled with sox.
# The scores and the pipeline are in tools/sound/; `bash tools/make_sounds.sh voice` remakes one group.
# The file list must match src/Game/App/Sound/SoundCatalogue.cs (a test compares them).
# Needs: apt-get install festival festvox-us-slt-hts fluidsynth fluid-soundfont-gm sox libsox-fmt-all python3
set -euo pipefail
cd "$(dirname "$0")/.."
command -v python3 >/dev/null || { echo "make_sounds.sh: python3 is missing (apt-get install python3)" >&2; exit 1; }
sox -h 2>/dev/null | grep -q vorbis || { echo "make_sounds.sh: sox cannot write Ogg Vorbis (apt-get install sox libsox-fmt-all)" >&2; exit 1; }
exec python3 tools/sound/make_sounds.py "$@"
