#!/usr/bin/env python3
"""Checks the text tables the game reads: the language table, the language names and the tips.

Usage: python3 tools/check_texts.py [--lengths] [LANGUAGE_CSV [NAMES_CSV [TIPS_TXT]]]

Stops at the first problem with one line naming the file and the row or line, exit status 1.
Prints one summary line and exits 0 when everything is fine. --lengths also lists texts longer
than 1.6 times their English text (a hint for button space, never an error).
Standard library only, so it runs on any machine with Python 3.8 or later.
"""

import os
import re
import sys
import unicodedata

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TABLES = os.path.join(ROOT, "content", "tables")

LANGUAGE_HEADER = ["stt", "FontID", "English", "VietNam", "German", "Japanese", "Korean",
                   "Portuguese", "Turkish", "Hindi", "Malay", "Indo"]
# The screens address text ids up to 32 through the content tables, so the table must reach at
# least that far; the code names the rest as constants (TextMusic = 2), found in GAME_SOURCES.
MIN_TEXT_ROWS = 33
GAME_SOURCES = os.path.join(ROOT, "src", "Hopscape.Game")
TEXT_CONST = re.compile(r"\bText[A-Z]\w* = (\d+)")
NAMES_HEADER = ["index", "name"]
# The start screen never draws the first ten lines of the tips file.
TIPS_SKIPPED_LINES = 10
TIP_MAX_CHARS = 90
LENGTH_HINT_FACTOR = 1.6


class Problem(Exception):
    pass


def rel(path):
    full = os.path.abspath(path)
    if full.startswith(ROOT + os.sep):
        return os.path.relpath(full, ROOT)
    return full


def read_text(path):
    """Reads a whole file as UTF-8 and refuses a byte order mark."""
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        raise Problem(f"{rel(path)}: cannot read: {e.strerror}")
    if data.startswith(b"\xef\xbb\xbf"):
        raise Problem(f"{rel(path)}: starts with a byte order mark; save as UTF-8 without BOM")
    try:
        return data.decode("utf-8")
    except UnicodeDecodeError as e:
        line = data[:e.start].count(b"\n") + 1
        raise Problem(f"{rel(path)}: line {line}: not valid UTF-8 (byte {e.start})")


def parse_csv(path, text):
    """RFC 4180 reader. Returns (line number where the record starts, fields) per record.

    Written out rather than using the csv module because that module quietly accepts a quote
    inside an unquoted field and cannot say where a record started. Records end in LF or CRLF,
    and one file must use one kind throughout.
    """
    records = []
    i, n, line = 0, len(text), 1
    newline = None

    def end_of_record(at, line_no):
        nonlocal newline
        kind = "\r\n" if text.startswith("\r\n", at) else "\n"
        if newline is None:
            newline = kind
        elif kind != newline:
            raise Problem(f"{rel(path)}: line {line_no}: mixes LF and CRLF line ends")
        return at + len(kind)

    while i < n:
        start_line = line
        fields = []
        while True:
            if i < n and text[i] == '"':
                # Quoted field: runs to the closing quote; "" is one quote; line breaks allowed.
                i += 1
                buf = []
                while True:
                    if i >= n:
                        raise Problem(f"{rel(path)}: line {start_line}: quoted field never closed")
                    c = text[i]
                    if c == '"':
                        if i + 1 < n and text[i + 1] == '"':
                            buf.append('"')
                            i += 2
                            continue
                        i += 1
                        break
                    if c == "\n":
                        line += 1
                    buf.append(c)
                    i += 1
                fields.append("".join(buf))
                if i < n and text[i] not in ",\r\n":
                    raise Problem(f"{rel(path)}: line {line}: text after a closing quote; "
                                  f"double the quote inside a quoted field")
            else:
                j = i
                while j < n and text[j] not in ",\r\n":
                    if text[j] == '"':
                        raise Problem(f"{rel(path)}: line {line}: quote inside an unquoted field; "
                                      f"quote the whole field and double the quote")
                    j += 1
                fields.append(text[i:j])
                i = j
            if i >= n:
                break
            c = text[i]
            if c == ",":
                i += 1
                continue
            if c == "\r" and not text.startswith("\r\n", i):
                raise Problem(f"{rel(path)}: line {line}: stray carriage return")
            i = end_of_record(i, line)
            line += 1
            break
        records.append((start_line, fields))
    return records


def check_cell(path, where, column, value):
    if value == "":
        raise Problem(f"{rel(path)}: {where}: column {column} is empty")
    if value != value.strip():
        raise Problem(f"{rel(path)}: {where}: column {column} has leading or trailing white space")
    if not unicodedata.is_normalized("NFC", value):
        raise Problem(f"{rel(path)}: {where}: column {column} is not NFC-normalised")
    for ch in value:
        if ch != "\n" and unicodedata.category(ch) in ("Cc", "Cf") and ch not in "\u200c\u200d":
            raise Problem(f"{rel(path)}: {where}: column {column} holds the control character "
                          f"U+{ord(ch):04X}")


def check_header(path, records, expected):
    if not records:
        raise Problem(f"{rel(path)}: file is empty")
    line, header = records[0]
    if header != expected:
        raise Problem(f"{rel(path)}: line {line}: header must be exactly {','.join(expected)}")


def check_language(path, show_lengths):
    records = parse_csv(path, read_text(path))
    check_header(path, records, LANGUAGE_HEADER)
    rows = records[1:]
    for row_index, (line, fields) in enumerate(rows):
        where = f"line {line} (text id {row_index})"
        if fields == [""]:
            raise Problem(f"{rel(path)}: {where}: empty row")
        if len(fields) != len(LANGUAGE_HEADER):
            raise Problem(f"{rel(path)}: {where}: {len(fields)} fields, expected "
                          f"{len(LANGUAGE_HEADER)}")
        if fields[0] != str(row_index):
            raise Problem(f"{rel(path)}: {where}: stt is {fields[0]!r}, expected {row_index}; "
                          f"rows are addressed by position, so ids must run 0, 1, 2... in order")
        if fields[1] != "0":
            raise Problem(f"{rel(path)}: {where}: FontID is {fields[1]!r}, expected 0")
        for column, value in zip(LANGUAGE_HEADER[2:], fields[2:]):
            check_cell(path, where, column, value)
    if len(rows) < MIN_TEXT_ROWS:
        raise Problem(f"{rel(path)}: {len(rows)} text rows, the screens need ids 0 to "
                      f"{MIN_TEXT_ROWS - 1}")
    used = code_text_ids()
    if used and max(used) >= len(rows):
        missing = max(used)
        raise Problem(f"{rel(path)}: {len(rows)} text rows, but {rel(used[missing])} uses text id "
                      f"{missing}; add the row in every language")
    if show_lengths:
        for row_index, (_, fields) in enumerate(rows):
            english = len(fields[2])
            for column, value in zip(LANGUAGE_HEADER[3:], fields[3:]):
                if len(value) > LENGTH_HINT_FACTOR * english:
                    print(f"length: text id {row_index} {column}: {len(value)} chars against "
                          f"{english} in English: {value}")
    return len(rows)


def code_text_ids():
    """The text ids the game's code names as constants, each with the first file naming it."""
    used = {}
    for folder, _, files in os.walk(GAME_SOURCES):
        if os.sep + "bin" in folder or os.sep + "obj" in folder:
            continue
        for name in sorted(files):
            if name.endswith(".cs"):
                path = os.path.join(folder, name)
                for m in TEXT_CONST.finditer(read_text(path)):
                    used.setdefault(int(m.group(1)), path)
    return used


def check_names(path, language_count):
    records = parse_csv(path, read_text(path))
    check_header(path, records, NAMES_HEADER)
    rows = records[1:]
    for row_index, (line, fields) in enumerate(rows):
        where = f"line {line} (language {row_index})"
        if len(fields) != len(NAMES_HEADER):
            raise Problem(f"{rel(path)}: {where}: {len(fields)} fields, expected {len(NAMES_HEADER)}")
        if fields[0] != str(row_index):
            raise Problem(f"{rel(path)}: {where}: index is {fields[0]!r}, expected {row_index}")
        check_cell(path, where, "name", fields[1])
    if len(rows) != language_count:
        raise Problem(f"{rel(path)}: {len(rows)} names, the language table has "
                      f"{language_count} language columns")
    return len(rows)


def check_tips(path):
    text = read_text(path)
    if "\r" in text:
        line = text[:text.index("\r")].count("\n") + 1
        raise Problem(f"{rel(path)}: line {line}: carriage return; use Unix line ends")
    # The game splits at every line feed, so a final line feed would add an empty, drawable tip.
    if text.endswith("\n"):
        raise Problem(f"{rel(path)}: ends with a line break, which adds an empty tip; remove it")
    lines = text.split("\n")
    if len(lines) <= TIPS_SKIPPED_LINES:
        raise Problem(f"{rel(path)}: {len(lines)} lines; the first {TIPS_SKIPPED_LINES} are never "
                      f"drawn, so at least {TIPS_SKIPPED_LINES + 1} are needed")
    # When the skipped block holds notes, all of it must: a lost note line would shift a tip
    # into the never-drawn block and a note into the drawn range.
    notes = lines[0].startswith("#")
    for number, tip in enumerate(lines, start=1):
        where = f"line {number}"
        if tip == "":
            raise Problem(f"{rel(path)}: {where}: empty line")
        check_cell(path, where, "text", tip)
        if number <= TIPS_SKIPPED_LINES:
            if notes and not tip.startswith("#"):
                raise Problem(f"{rel(path)}: {where}: the first {TIPS_SKIPPED_LINES} lines are "
                              f"never drawn and start as notes, so this one must be a note (#) too")
        else:
            if len(tip) >= TIP_MAX_CHARS:
                raise Problem(f"{rel(path)}: {where}: tip is {len(tip)} characters, keep it under "
                              f"{TIP_MAX_CHARS}")
            if tip.startswith("#"):
                raise Problem(f"{rel(path)}: {where}: note line inside the drawn tips; notes belong "
                              f"in the first {TIPS_SKIPPED_LINES} lines")
    return len(lines) - TIPS_SKIPPED_LINES


def main(argv):
    show_lengths = "--lengths" in argv
    args = [a for a in argv if a != "--lengths"]
    if any(a.startswith("-") for a in args) or len(args) > 3:
        print("usage: check_texts.py [--lengths] [LANGUAGE_CSV [NAMES_CSV [TIPS_TXT]]]",
              file=sys.stderr)
        return 2
    defaults = [os.path.join(TABLES, "language.csv"),
                os.path.join(TABLES, "language-names.csv"),
                os.path.join(TABLES, "tips.txt")]
    language, names, tips = (args + defaults[len(args):])[:3]
    try:
        text_rows = check_language(language, show_lengths)
        name_rows = check_names(names, len(LANGUAGE_HEADER) - 2)
        tip_count = check_tips(tips)
    except Problem as p:
        print(str(p), file=sys.stderr)
        return 1
    print(f"texts ok: {text_rows} text ids, {name_rows} language names, {tip_count} tips")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
