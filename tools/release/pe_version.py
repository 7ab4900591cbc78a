#!/usr/bin/env python3
"""Reads, and edits in place, the text fields of a Windows program's version resource.

    pe_version.py show quorble.exe                          prints Key=Value, one a line
    pe_version.py set quorble.exe OriginalFilename=quorble.exe

The build names the executable's original file after the managed assembly inside it (quorble.dll);
the release gives it the file's own name. Only a value of the same length is written, so nothing
else in the file moves; anything else is refused.
"""
import struct
import sys

RT_VERSION = 16


class PeError(Exception):
    pass


def sections(data):
    if data[:2] != b"MZ":
        raise PeError("not a Windows program (no MZ header)")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise PeError("not a Windows program (no PE header)")
    count, opt_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + {0x10B: 96, 0x20B: 112}.get(magic, -1 - opt)
    if dirs < opt:
        raise PeError("unknown optional header 0x%x" % magic)
    res_rva = struct.unpack_from("<I", data, dirs + 2 * 8)[0]
    table = []
    for i in range(count):
        s = opt + opt_size + 40 * i
        vsize, va, raw_size, raw = struct.unpack_from("<IIII", data, s + 8)
        table.append((va, max(vsize, raw_size), raw))
    return res_rva, table


def offset_of(rva, table):
    for va, size, raw in table:
        if va <= rva < va + size:
            return raw + rva - va
    raise PeError("address 0x%x is in no section" % rva)


def version_blocks(data):
    """File offsets and sizes of every RT_VERSION resource (one per language)."""
    res_rva, table = sections(data)
    if res_rva == 0:
        raise PeError("the program has no resources")
    base = offset_of(res_rva, table)

    def entries(at):
        named, ids = struct.unpack_from("<HH", data, base + at + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, base + at + 16 + 8 * i)
            yield name, target

    found = []
    for name, target in entries(0):
        if name != RT_VERSION or not target & 0x80000000:
            continue
        for _, lang_dir in entries(target & 0x7FFFFFFF):
            for _, leaf in entries(lang_dir & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", data, base + (leaf & 0x7FFFFFFF))
                found.append((offset_of(rva, table), size))
    if not found:
        raise PeError("the program has no version resource")
    return found


def align4(n):
    return (n + 3) & ~3


def strings(data, start, size):
    """(key, value, value offset, value length in characters) for every String of a VS_VERSIONINFO."""
    out = []

    def block(at, end):
        length, value_len, kind = struct.unpack_from("<HHH", data, at)
        if length < 6 or at + length > end:
            raise PeError("broken version resource")
        key_end = at + 6
        while data[key_end:key_end + 2] != b"\0\0":
            key_end += 2
        key = data[at + 6:key_end].decode("utf-16-le")
        value_at = align4(key_end + 2)
        if kind == 1 and value_len > 0:  # text, counted in characters with the final zero
            chars = value_len - 1
            text = data[value_at:value_at + 2 * chars].decode("utf-16-le").rstrip("\0")
            out.append((key, text, value_at, chars))
            value_bytes = 2 * value_len
        else:
            value_bytes = value_len
        child = align4(value_at + value_bytes)
        while child < at + length:
            child = align4(block(child, at + length))
        return at + length

    block(start, start + size)
    return out


def show(path):
    data = open(path, "rb").read()
    for start, size in version_blocks(data):
        for key, value, _, _ in strings(data, start, size):
            print("%s=%s" % (key, value))


def set_values(path, pairs):
    data = bytearray(open(path, "rb").read())
    for pair in pairs:
        key, sep, value = pair.partition("=")
        if not sep:
            raise PeError("expected Key=Value, got '%s'" % pair)
        hits = 0
        for start, size in version_blocks(data):
            for k, old, at, chars in strings(data, start, size):
                if k != key:
                    continue
                if len(value) != len(old):
                    raise PeError("%s: '%s' is not as long as '%s'; only same-length values are written" % (key, value, old))
                data[at:at + 2 * chars] = value.encode("utf-16-le").ljust(2 * chars, b"\0")
                hits += 1
        if hits == 0:
            raise PeError("the version resource has no %s" % key)
    with open(path, "r+b") as f:
        f.write(data)


def main(argv):
    try:
        if len(argv) == 3 and argv[1] == "show":
            show(argv[2])
        elif len(argv) >= 4 and argv[1] == "set":
            set_values(argv[2], argv[3:])
        else:
            print(__doc__.strip(), file=sys.stderr)
            return 2
    except (PeError, struct.error, UnicodeDecodeError, OSError) as e:
        print("pe_version: %s: %s" % (argv[2], e), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
