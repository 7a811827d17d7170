#!/usr/bin/env python3
"""Shows a screenshot as a protanope, a deuteranope and a tritanope would see it.

    python3 tools/simulate_colour_vision.py shot.png [OUT_PREFIX]

Writes OUT_PREFIX-protanopia.png, -deuteranopia.png and -tritanopia.png (OUT_PREFIX defaults to the input without
.png), using the full-severity matrices of Machado, Oliveira and Fernandes (2009) in linear sRGB, as the palette
test does. Needs Pillow and NumPy (apt-get install python3-pil python3-numpy).
"""
import sys

import numpy as np
from PIL import Image

MATRICES = {
    "protanopia": [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]],
    "deuteranopia": [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]],
    "tritanopia": [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]],
}


def to_linear(c):
    return np.where(c <= 0.04045, c / 12.92, ((c + 0.055) / 1.055) ** 2.4)


def to_srgb(c):
    return np.where(c <= 0.0031308, c * 12.92, 1.055 * np.power(c, 1 / 2.4) - 0.055)


def main():
    if len(sys.argv) < 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    source = sys.argv[1]
    prefix = sys.argv[2] if len(sys.argv) > 2 else source.removesuffix(".png")
    rgb = np.asarray(Image.open(source).convert("RGB"), dtype=np.float64) / 255.0
    linear = to_linear(rgb)
    for name, matrix in MATRICES.items():
        seen = np.clip(linear @ np.array(matrix).T, 0.0, 1.0)
        out = np.round(to_srgb(seen) * 255.0).astype(np.uint8)
        path = f"{prefix}-{name}.png"
        Image.fromarray(out, "RGB").save(path)
        print(path)
    return 0


if __name__ == "__main__":
    sys.exit(main())
