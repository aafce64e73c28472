#!/usr/bin/env python3
"""Writes one face of a TrueType collection (.ttc) as a standalone .ttf.

Usage: extract_face.py INPUT.ttc OUTPUT.ttf [FACE_INDEX]

A collection's table offsets are absolute within the collection file, so the face's
tables are copied out one by one and the table directory is rewritten with new offsets.
"""
import struct
import sys


def extract(src: bytes, index: int) -> bytes:
    if src[:4] != b"ttcf":
        raise SystemExit("not a TrueType collection")
    num_fonts = struct.unpack_from(">I", src, 8)[0]
    if not 0 <= index < num_fonts:
        raise SystemExit(f"face {index} out of range (collection has {num_fonts})")
    face = struct.unpack_from(">I", src, 12 + 4 * index)[0]
    sfnt, num_tables, sr, es, rs = struct.unpack_from(">IHHHH", src, face)
    records = [struct.unpack_from(">4sIII", src, face + 12 + 16 * i) for i in range(num_tables)]
    header = struct.pack(">IHHHH", sfnt, num_tables, sr, es, rs)
    offset = 12 + 16 * num_tables
    directory, body = [], []
    for tag, checksum, off, length in records:
        data = src[off:off + length]
        directory.append(struct.pack(">4sIII", tag, checksum, offset, length))
        pad = (-length) % 4
        body.append(data + b"\0" * pad)
        offset += length + pad
    return header + b"".join(directory) + b"".join(body)


if __name__ == "__main__":
    if len(sys.argv) < 3:
        raise SystemExit(__doc__)
    with open(sys.argv[1], "rb") as f:
        out = extract(f.read(), int(sys.argv[3]) if len(sys.argv) > 3 else 0)
    with open(sys.argv[2], "wb") as f:
        f.write(out)
    print(f"wrote {sys.argv[2]} ({len(out)} bytes)")
