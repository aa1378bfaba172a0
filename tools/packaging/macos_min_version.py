#!/usr/bin/env python3
"""Prints the newest macOS version any Mach-O file under the given folder says it needs
(LC_BUILD_VERSION's minos, or LC_VERSION_MIN_MACOSX's version), e.g. "15.0"."""
import os
import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
FAT_MAGIC = 0xCAFEBABE
MH_MAGIC_64 = 0xFEEDFACF


def versions(data, offset=0):
    magic = struct.unpack_from("<I", data, offset)[0]
    if magic == MH_MAGIC_64:
        ncmds = struct.unpack_from("<I", data, offset + 16)[0]
        pos = offset + 32
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", data, pos)
            if cmd == LC_BUILD_VERSION:
                yield struct.unpack_from("<I", data, pos + 12)[0]
            elif cmd == LC_VERSION_MIN_MACOSX:
                yield struct.unpack_from("<I", data, pos + 8)[0]
            pos += size
    elif struct.unpack_from(">I", data, offset)[0] == FAT_MAGIC:
        count = struct.unpack_from(">I", data, offset + 4)[0]
        for i in range(count):
            arch_offset = struct.unpack_from(">I", data, offset + 8 + i * 20 + 8)[0]
            yield from versions(data, arch_offset)


def main(folder):
    best = 0
    for root, _, files in os.walk(folder):
        for name in files:
            path = os.path.join(root, name)
            with open(path, "rb") as f:
                head = f.read(4)
                if len(head) < 4:
                    continue
                if struct.unpack("<I", head)[0] != MH_MAGIC_64 and struct.unpack(">I", head)[0] != FAT_MAGIC:
                    continue
                data = head + f.read()
            for v in versions(data):
                best = max(best, v)
    if best == 0:
        print("no Mach-O file under " + folder, file=sys.stderr)
        return 1
    major, minor = best >> 16, (best >> 8) & 0xFF
    print(f"{major}.{minor}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
