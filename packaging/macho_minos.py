#!/usr/bin/env python3
"""Prints the newest macOS version that any of the given Mach-O files asks for (LC_BUILD_VERSION or
LC_VERSION_MIN_MACOSX), e.g. "15.0": the bundle's Info.plist must not promise less."""
import struct
import sys


def minos(path):
    with open(path, "rb") as f:
        head = f.read(65536)
    if struct.unpack("<I", head[:4])[0] != 0xFEEDFACF:
        return None
    ncmds = struct.unpack("<I", head[16:20])[0]
    off, found = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", head[off:off + 8])
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos
            found = struct.unpack("<I", head[off + 12:off + 16])[0]
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version
            found = struct.unpack("<I", head[off + 8:off + 12])[0]
        off += size
    return found


versions = [v for v in (minos(p) for p in sys.argv[1:]) if v is not None]
if not versions:
    sys.exit("no Mach-O file among: " + " ".join(sys.argv[1:]))
v = max(versions)
print("%d.%d" % (v >> 16, (v >> 8) & 0xFF))
