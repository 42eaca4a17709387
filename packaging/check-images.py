#!/usr/bin/env python3
"""Lists the system of every executable image inside a published file or folder (the single file
carries the game's assemblies and native libraries uncompressed), and fails when one belongs to
another system than the one named: ./packaging/check-images.py linux-x64 dist/linux-x64"""
import os, struct, sys

# Precompiled .NET images mark their system by xoring the machine field.
OS_XOR = {0x0000: "win", 0x7B79: "linux", 0x4644: "osx"}
MACHINES = {0x8664: "x64", 0xAA64: "arm64", 0x014C: "x86"}


def pe_images(data):
    at = data.find(b"MZ")
    while at >= 0:
        if at + 0x40 <= len(data):
            lfanew = struct.unpack_from("<I", data, at + 0x3C)[0]
            pe = at + lfanew
            if lfanew < 0x1000 and pe + 6 <= len(data) and data[pe:pe + 4] == b"PE\0\0":
                machine = struct.unpack_from("<H", data, pe + 4)[0]
                if machine == 0x014C:
                    yield "any"  # IL only: runs everywhere
                else:
                    for xor, os_name in OS_XOR.items():
                        arch = MACHINES.get(machine ^ xor)
                        if arch:
                            yield f"{os_name}-{arch}"
                            break
                    else:
                        yield f"pe-{machine:#x}"
        at = data.find(b"MZ", at + 2)


def native_images(data):
    for magic, name in ((b"\x7fELF\x02\x01\x01", "linux"), (b"\xcf\xfa\xed\xfe", "osx"), (b"\xca\xfe\xba\xbe\x00\x00\x00", "osx")):
        at = data.find(magic)
        while at >= 0:
            yield name
            at = data.find(magic, at + 1)


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    rid, path = sys.argv[1], sys.argv[2]
    want_os = rid.split("-")[0]
    files = [path] if os.path.isfile(path) else [os.path.join(d, f) for d, _, fs in os.walk(path) for f in fs]
    counts, wrong = {}, 0
    for f in files:
        with open(f, "rb") as h:
            data = h.read()
        for kind in list(pe_images(data)) + list(native_images(data)):
            counts[kind] = counts.get(kind, 0) + 1
            if kind != "any" and kind.split("-")[0] != want_os:
                wrong += 1
    summary = ", ".join(f"{k} {v}" for k, v in sorted(counts.items()))
    print(f"images in {path}: {summary}")
    if wrong:
        print(f"check-images: {wrong} images are not for {rid}", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
