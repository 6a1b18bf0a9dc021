#!/usr/bin/env python3
"""Writes src/SeaSweep.Server/Core/NicknameData.txt, the Unicode data the nickname skeleton uses.

The confusable mappings come from ICU's spoof checker (uspoof_getSkeleton, which carries Unicode's
confusables.txt), the case folding, default-ignorable code points and scripts from Unicode's own data
files. Debian: apt-get install libicu72 unicode-data. The server embeds the result, so every platform
(the game embeds the server on Windows and macOS too) computes the same skeleton from the same data.
"""
import ctypes, os, re, sys, unicodedata

UNICODE = "/usr/share/unicode"
ICU_VERSION = 72
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "SeaSweep.Server", "Core", "NicknameData.txt")


def rows(name):
    with open(os.path.join(UNICODE, name), encoding="utf-8") as f:
        for line in f:
            line = line.split("#", 1)[0].strip()
            if line:
                yield [part.strip() for part in line.split(";")]


def cp_range(text):
    a, _, b = text.partition("..")
    return int(a, 16), int(b or a, 16)


def hexes(s):
    return " ".join("%04X" % ord(c) for c in s)


def ranges(pairs):
    """Merges (start, end, value) runs that touch and carry the same value."""
    merged = []
    for start, end, value in sorted(pairs):
        if merged and merged[-1][2] == value and merged[-1][1] + 1 == start:
            merged[-1][1] = end
        else:
            merged.append([start, end, value])
    return merged


def main():
    icu = ctypes.CDLL("libicui18n.so.%d" % ICU_VERSION)
    open_checker = getattr(icu, "uspoof_open_%d" % ICU_VERSION)
    open_checker.restype = ctypes.c_void_p
    open_checker.argtypes = [ctypes.POINTER(ctypes.c_int)]
    skeleton = getattr(icu, "uspoof_getSkeleton_%d" % ICU_VERSION)
    skeleton.restype = ctypes.c_int32
    skeleton.argtypes = [ctypes.c_void_p, ctypes.c_uint32, ctypes.c_char_p, ctypes.c_int32,
                         ctypes.c_char_p, ctypes.c_int32, ctypes.POINTER(ctypes.c_int)]
    status = ctypes.c_int(0)
    checker = open_checker(ctypes.byref(status))
    if status.value > 0:
        sys.exit("uspoof_open failed: %d" % status.value)

    def icu_skeleton(s):
        src = s.encode("utf-16-le")
        dest = ctypes.create_string_buffer(256)
        st = ctypes.c_int(0)
        n = skeleton(checker, 0, src, len(src) // 2, dest, 128, ctypes.byref(st))
        if st.value > 0:
            raise RuntimeError("uspoof_getSkeleton failed for %s: %d" % (hexes(s), st.value))
        return dest.raw[: n * 2].decode("utf-16-le")

    short = {}
    for r in rows("PropertyValueAliases.txt"):
        if r[0] == "sc":
            short[r[2]] = r[1]
            short[r[1]] = r[1]

    out = ["# Nickname skeleton data, written by scripts/make-nickname-data.py: do not edit by hand.",
           "# Confusables: ICU %d's spoof checker. Folding, default ignorables, scripts: Unicode %s data files." % (
               ICU_VERSION, open(os.path.join(UNICODE, "ReadMe.txt"), encoding="utf-8").read().split("Version ", 1)[-1].split()[0]
               if os.path.exists(os.path.join(UNICODE, "ReadMe.txt")) else "?")]

    out.append("[fold]")
    for code, status_, mapping, *_ in rows("CaseFolding.txt"):
        if status_ in ("C", "F"):
            out.append("%s %s" % (code, mapping))

    out.append("[ignorable]")
    ignorable = []
    for r in rows("DerivedCoreProperties.txt"):
        if r[1] == "Default_Ignorable_Code_Point":
            a, b = cp_range(r[0])
            ignorable.append((a, b, ""))
    for a, b, _ in ranges(ignorable):
        out.append("%04X..%04X" % (a, b))

    out.append("[script]")
    scripts = []
    for r in rows("Scripts.txt"):
        a, b = cp_range(r[0])
        scripts.append((a, b, short[r[1]]))
    for a, b, v in ranges(scripts):
        out.append("%04X..%04X %s" % (a, b, v))

    out.append("[extensions]")
    extensions = []
    for r in rows("ScriptExtensions.txt"):
        a, b = cp_range(r[0])
        extensions.append((a, b, " ".join(short[s] for s in r[1].split())))
    for a, b, v in ranges(extensions):
        out.append("%04X..%04X %s" % (a, b, v))

    out.append("[confusable]")
    count = 0
    for cp in range(0x110000):
        if 0xD800 <= cp <= 0xDFFF:
            continue
        s = chr(cp)
        # The skeleton maps a name's NFD form character by character: only NFD-stable characters are looked up.
        if unicodedata.normalize("NFD", s) != s:
            continue
        mapped = icu_skeleton(s)
        if mapped != s:
            out.append("%04X %s" % (cp, hexes(mapped)))
            count += 1
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(out) + "\n")
    print("wrote %s: %d confusable mappings" % (os.path.normpath(OUT), count))


if __name__ == "__main__":
    main()
