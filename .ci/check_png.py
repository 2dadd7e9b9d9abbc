"""Fails unless a PNG exists, has the expected size and is not one flat colour."""
import struct
import sys
import zlib

path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"screenshot missing: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("screenshot is not a PNG")
pos, idat, w, h, ctype, depth = 8, b"", 0, 0, 0, 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR":
        w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + n
if (w, h) != (want_w, want_h):
    sys.exit(f"screenshot is {w}x{h}, expected {want_w}x{want_h}")
bpp = {2: 3, 6: 4, 0: 1, 4: 2}.get(ctype)
if depth != 8 or bpp is None:
    sys.exit(f"unexpected PNG format (depth {depth}, colour type {ctype})")
raw = zlib.decompress(idat)
stride = w * bpp
rows, prev, pos = [], bytearray(stride), 0
for _ in range(h):
    f = raw[pos]
    line = bytearray(raw[pos + 1:pos + 1 + stride])
    pos += 1 + stride
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b = prev[i]
        c = prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line
colours = set()
for y in range(0, h, 7):
    row = rows[y]
    for x in range(0, w, 7):
        colours.add(row[x * bpp:x * bpp + 3])
    if len(colours) > 16:
        break
if len(colours) <= 1:
    sys.exit("screenshot is one flat colour")
print(f"screenshot ok: {w}x{h}, {len(colours)}+ colours sampled")
