#!/usr/bin/env python3
"""Checks that every picture README.md shows exists, and names screenshots nothing shows.

Usage: python3 docs/check-pictures.py   (from the repository root; exit status 1 on a broken link)
"""
import pathlib
import re
import sys

root = pathlib.Path(__file__).resolve().parent.parent
text = (root / "README.md").read_text(encoding="utf-8")
links = re.findall(r"!\[[^\]]*\]\(([^)\s]+)\)", text) + re.findall(r"<img[^>]*\bsrc=\"([^\"]+)\"", text)
missing = [l for l in links if not (root / l).is_file()]
shown = {(root / l).resolve() for l in links}
pictures = [p for p in (root / "docs" / "screenshots").rglob("*") if p.suffix.lower() in (".png", ".jpg", ".jpeg", ".gif", ".svg")]
unused = [p.relative_to(root) for p in pictures if p.resolve() not in shown]
for l in missing:
    print(f"missing: {l}")
for p in unused:
    print(f"not shown: {p}")
print(f"{len(links)} picture links, {len(missing)} missing, {len(unused)} pictures nothing shows")
sys.exit(1 if missing else 0)
