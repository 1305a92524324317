#!/usr/bin/env python3
"""Checks Gyrodial's packaged language resources.

Reads src/Gyrodial/Resources/Settings/LangSetting.json and every word table it names,
parses each table exactly the way the application does, and reports:

  * lines that the parser would ignore or split differently from what the author meant
    (a line with one "=" is always split there; "|=|" is only recognised on lines with
    more than one "="),
  * keys given more than once in one table,
  * keys that one translated table has and another lacks,
  * placeholders ({0}, {1:N1}, ...) and rich-text tags (<b>, <size=..>, <color=..>) that
    differ between a key and its text,
  * carriage returns, byte-order marks, empty texts, and leading or trailing blanks that
    the key does not have,
  * Simplified-only characters left in the Traditional Chinese table,
  * optionally (--keys FILE, one key per line, backslash-n for a line break) keys that a
    translated table is missing.

Exit status 0 when there are no errors. Usage: python3 tools/langcheck.py [--keys FILE]
"""
import json
import os
import re
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
RES = os.path.join(ROOT, "src", "Gyrodial", "Resources")
SETTING = os.path.join(RES, "Settings", "LangSetting.json")
LANGS = {"Chinese": 1, "English": 2, "TraditionalChinese": 3}

# Characters that appear only in Simplified writing (taken from the keys of the tables);
# none of them belongs in the Traditional table. 干 (as in 天干) and 丑 (the branch) are
# the same in both writings and are left out on purpose.
SIMPLIFIED_ONLY = set(
    "东个为举么义于们会传体储兑关内册准击删别务动区华协单历参发变号后吗启围图场备复头实"
    "审将帐帮并广应开当录户报择换据摄数无时昵显暂机权条标样检气没测点盘码确离称简类约线"
    "经给络统继续综编缝网罗联节范荐获见规览认议讯许论设访证评试该详语误说请读调败转载辑"
    "输过这连选邮针链销锁错键闭问间阅隐顶项预题颜馈验黄龙"
)

PLACEHOLDER = re.compile(r"\{(\d+)(?:,[-\d]+)?(?::([^}]*))?\}")
TAG = re.compile(r"</?(?:b|i|size|color)(?:=[^>]*)?>")
CJK = re.compile(r"[\u3400-\u9fff]")


def parse(text):
    """The application's word table parser; returns a list of (line number, key, text)."""
    entries = []
    for number, line in enumerate(text.split("\n"), 1):
        if line.startswith("#"):
            continue
        parts = line.split("=")
        if len(parts) == 2:
            key, value = parts
        else:
            parts = line.split("|=|", 1)
            if len(parts) != 2:
                continue
            key, value = parts
        key = key.replace("\\n", "\n")
        value = value.replace("\\n", "\n").rstrip("\r")
        entries.append((number, key, value))
    return entries


def placeholders(s, lenient_format):
    found = []
    for m in PLACEHOLDER.finditer(s):
        fmt = m.group(2) or ""
        # A date format with Chinese unit characters has to change with the language.
        found.append((m.group(1), "" if lenient_format else fmt))
    return sorted(found)


def tags(s):
    return [t.replace(" ", "") for t in TAG.findall(s)]


def check_table(name, lang, path, errors, warnings):
    raw = open(path, "rb").read()
    if raw.startswith(b"\xef\xbb\xbf"):
        errors.append(f"{name}: starts with a byte-order mark")
    if b"\r" in raw:
        errors.append(f"{name}: contains carriage returns (use line feeds only)")
    text = raw.decode("utf-8")
    table = {}
    for number, line in enumerate(text.split("\n"), 1):
        if line == "" or line.startswith("#"):
            continue
        n_eq = line.count("=")
        if n_eq == 1 and "|=|" not in line:
            continue  # plain key=text, fine
        if n_eq >= 2 and "|=|" in line:
            continue
        errors.append(f"{name}:{number}: line is not an entry the parser can read: {line!r}")
    for number, key, value in parse(text):
        where = f"{name}:{number}"
        if key in table:
            errors.append(f"{where}: key given twice (first on line {table[key][0]}): {key!r}")
        table[key] = (number, value)
        if key == "":
            errors.append(f"{where}: empty key")
        if value == "":
            errors.append(f"{where}: empty text for {key!r}")
        lenient = bool(CJK.search("".join(m.group(2) or "" for m in PLACEHOLDER.finditer(key))))
        if placeholders(key, lenient) != placeholders(value, lenient):
            errors.append(f"{where}: placeholders differ: {key!r} -> {value!r}")
        if tags(key) != tags(value):
            errors.append(f"{where}: rich-text tags differ: {key!r} -> {value!r}")
        if value != value.strip() and key == key.strip():
            errors.append(f"{where}: text has blanks at its ends: {value!r}")
        if "|=|" in key or "|=|" in value:
            errors.append(f"{where}: '|=|' inside a key or text: {key!r}")
        if lang == "English" and CJK.search(value):
            warnings.append(f"{where}: Chinese characters left in the English text: {value!r}")
        if lang == "TraditionalChinese":
            left = sorted(set(c for c in value if c in SIMPLIFIED_ONLY))
            if left:
                errors.append(f"{where}: Simplified characters {''.join(left)} in {value!r}")
    return table


def main(argv):
    errors, warnings = [], []
    wanted = None
    if "--keys" in argv:
        with open(argv[argv.index("--keys") + 1], encoding="utf-8") as f:
            wanted = [l.rstrip("\n").replace("\\n", "\n") for l in f if l.strip()]
    setting = json.load(open(SETTING, encoding="utf-8"))
    if setting.get("defaultLang") not in LANGS:
        errors.append(f"LangSetting: defaultLang {setting.get('defaultLang')!r} is no language")
    tables = {}
    seen_langs = set()
    for entry in setting.get("configWords", []):
        lang, config = entry.get("lang"), entry.get("config")
        if lang not in LANGS:
            errors.append(f"LangSetting: unknown lang {lang!r}")
            continue
        if lang in seen_langs:
            errors.append(f"LangSetting: {lang} listed twice (only the first is used)")
        seen_langs.add(lang)
        path = os.path.join(RES, config + ".txt")
        if not os.path.isfile(path):
            errors.append(f"LangSetting: word table {config!r} of {lang} not found at {path}")
            continue
        tables[lang] = check_table(config, lang, path, errors, warnings)
    for item in setting.get("configLongStrings", []):
        if not item.get("key"):
            errors.append("LangSetting: a long text without key")
        for c in item.get("configs", []):
            if c.get("lang") not in LANGS:
                errors.append(f"LangSetting: long text {item.get('key')!r}: unknown lang")
    translated = {k: v for k, v in tables.items() if k != "Chinese"}
    all_keys = set().union(*(set(t) for t in translated.values())) if translated else set()
    for lang, table in translated.items():
        for key in sorted(all_keys - set(table)):
            errors.append(f"{lang}: missing key {key!r} (present in another table)")
        if wanted is not None:
            for key in wanted:
                if key not in table:
                    errors.append(f"{lang}: missing key {key!r} (from --keys)")
    for w in warnings:
        print("warning:", w)
    for e in errors:
        print("error:", e)
    counts = ", ".join(f"{lang} {len(t)}" for lang, t in tables.items())
    print(f"langcheck: {len(errors)} error(s), {len(warnings)} warning(s); entries: {counts}")
    return 1 if errors else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
