#!/usr/bin/env python3
"""Checks one finished bingo match on its own, with nothing but Python's standard library.

    python3 tools/check_fair_draw.py http://127.0.0.1:7780 ROOM MATCH [--ticket PLAYER:INDEX[:MODE] ...]

It fetches GET /fair/ROOM/MATCH, checks that SHA-256 of the revealed seed is the commitment published before the
match, derives the ball order from the seed and checks that the calls are that order, and prints the tickets asked
for (mode 0 any numbers, 1 even, 2 odd) so a player can compare them with the ones they were dealt.
Exit code 0 when the match checks out, 1 when it does not, 2 on a usage or network error.
"""
import argparse
import hashlib
import hmac
import json
import sys
import urllib.error
import urllib.request


def stream_words(seed, label):
    """HMAC-SHA256(seed, label || counter big-endian 4 bytes) for counter 0, 1, ..., as big-endian 32-bit words."""
    counter = 0
    while True:
        block = hmac.new(seed, label.encode("utf-8") + counter.to_bytes(4, "big"), hashlib.sha256).digest()
        counter += 1
        for i in range(0, 32, 4):
            yield int.from_bytes(block[i:i + 4], "big")


def below(words, bound):
    """Uniform in [0, bound): rejection sampling, so no number is favoured."""
    limit = (1 << 32) - ((1 << 32) % bound)
    while True:
        word = next(words)
        if word < limit:
            return word % bound


def shuffle(items, words):
    """Fisher-Yates from the last place down."""
    for i in range(len(items) - 1, 0, -1):
        j = below(words, i + 1)
        items[i], items[j] = items[j], items[i]


def ball_order(seed):
    balls = list(range(1, 76))
    shuffle(balls, stream_words(seed, "balls"))
    return balls


def ticket(seed, player, index, mode):
    """Columns B..O top to bottom; None is the free centre."""
    words = stream_words(seed, f"ticket:{player}:{index}")
    columns = []
    for c in range(5):
        pool = [n for n in range(c * 15 + 1, c * 15 + 16) if mode == 0 or (mode == 1 and n % 2 == 0) or (mode == 2 and n % 2 == 1)]
        shuffle(pool, words)
        columns.append(pool[:5])
    columns[2][2] = None
    return columns


def main():
    parser = argparse.ArgumentParser(description="Check a finished bingo match.")
    parser.add_argument("services", help="the backend's HTTP address, e.g. http://127.0.0.1:7780")
    parser.add_argument("room", type=int)
    parser.add_argument("match", type=int)
    parser.add_argument("--ticket", action="append", default=[], metavar="PLAYER:INDEX[:MODE]")
    args = parser.parse_args()

    url = f"{args.services.rstrip('/')}/fair/{args.room}/{args.match}"
    try:
        with urllib.request.urlopen(url, timeout=10) as reply:
            record = json.load(reply)
    except (urllib.error.URLError, ValueError) as e:
        print(f"Could not read {url}: {e}", file=sys.stderr)
        return 2

    seed = bytes.fromhex(record["seed"])
    problems = []
    if len(seed) != 32:
        problems.append(f"the seed is {len(seed)} bytes, not 32")
    if hashlib.sha256(seed).hexdigest() != record["commitment"].lower():
        problems.append("SHA-256 of the seed is not the commitment")
    order = ball_order(seed)
    calls = record["calls"]
    for i, ball in enumerate(calls):
        if i >= len(order) or ball != order[i]:
            expected = order[i] if i < len(order) else "none"
            problems.append(f"call {i + 1} was {ball}, the seed's order has {expected}")
            break
    print(f"room {args.room} match {args.match}: {len(calls)} calls, commitment {record['commitment']}")
    for spec in args.ticket:
        parts = [int(p) for p in spec.split(":")]
        player, index, mode = (parts + [0])[:3]
        columns = ticket(seed, player, index, mode)
        print(f"ticket {index} of player {player} (mode {mode}):")
        for r in range(5):
            print("  " + " ".join("FR" if columns[c][r] is None else f"{columns[c][r]:2d}" for c in range(5)))
    if problems:
        for problem in problems:
            print("NOT VERIFIED: " + problem)
        return 1
    print("VERIFIED: the seed matches its commitment and every call follows from it")
    return 0


if __name__ == "__main__":
    sys.exit(main())
