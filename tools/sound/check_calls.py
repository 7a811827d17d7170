"""Listens to the 75 spoken calls with a speech recogniser and counts how many it hears right.

pocketsphinx is held to a grammar of "<letter> <number>" with every letter and every number from 1
to 75 allowed in either place, so a call counts only when both its letter and its number are heard.
Each clip is given a little silence at both ends, as a recogniser expects of an utterance.

    apt-get install pocketsphinx pocketsphinx-en-us sox libsox-fmt-all
    python3 tools/sound/check_calls.py [AUDIO_DIR]      (default assets/audio)
"""

import os
import subprocess
import sys
import tempfile

MODEL = "/usr/share/pocketsphinx/model/en-us"
LETTERS = {"B": "bee", "I": "eye", "N": "en", "G": "gee", "O": "oh"}
ONES = "one two three four five six seven eight nine".split()
TEENS = "ten eleven twelve thirteen fourteen fifteen sixteen seventeen eighteen nineteen".split()
TENS = {2: "twenty", 3: "thirty", 4: "forty", 5: "fifty", 6: "sixty", 7: "seventy"}


def words(n):
    if n < 10:
        return ONES[n - 1]
    if n < 20:
        return TEENS[n - 10]
    t, o = divmod(n, 10)
    return TENS[t] + ("" if o == 0 else " " + ONES[o - 1])


def main():
    root = os.path.dirname(os.path.abspath(__file__))
    audio = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "..", "..", "assets", "audio")
    work = tempfile.mkdtemp(prefix="calls-")
    grammar = os.path.join(work, "calls.gram")
    with open(grammar, "w") as f:
        f.write("#JSGF V1.0;\ngrammar calls;\npublic <call> = <letter> <number>;\n")
        f.write("<letter> = " + " | ".join(LETTERS.values()) + ";\n")
        f.write("<number> = " + " | ".join(words(n) for n in range(1, 76)) + ";\n")
    right = 0
    misses = []
    for ball in range(1, 76):
        expected = f"{LETTERS['BINGO'[(ball - 1) // 15]]} {words(ball)}"
        wav = os.path.join(work, f"{ball}.wav")
        subprocess.run(["sox", os.path.join(audio, "voice", "numbers", f"{ball:02d}.ogg"), "-r", "16000", "-c", "1", "-b", "16", wav, "pad", "0.3", "0.3"],
                       check=True)
        heard = subprocess.run(["pocketsphinx_continuous", "-hmm", f"{MODEL}/en-us", "-dict", f"{MODEL}/cmudict-en-us.dict",
                                "-jsgf", grammar, "-infile", wav, "-logfn", "/dev/null"],
                               capture_output=True, text=True, check=True).stdout.strip()
        heard = " ".join(heard.split())
        if heard == expected:
            right += 1
        else:
            misses.append(f"{ball}: heard '{heard}'")
    print(f"{right} of 75 calls heard right")
    for m in misses:
        print("  " + m)


if __name__ == "__main__":
    main()
