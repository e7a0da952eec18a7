#!/usr/bin/env python3
"""Checks a window-check screenshot against its report: every painted layer of every sticker shows in its own colour
where the report says it is on top, and a sticker laid over an older one hides the older one's paint there.

    check_window.py DIR [DIR ...]   (each DIR holds window-check.png and window-check.json)

A place is read as the colour of the report's palette it is nearest to, brightness set aside (the scene is lit). A
check passes when most of its places show what they should; moments of confetti may cover a few. Standard library only.
"""
import json
import os
import sys

from check_screenshot import decode

# A check passes when at least this share of its places (and at least one) show the right colour.
PASS_SHARE = 0.5


def pixel(rows, channels, width, height, x, y):
    """The mean colour of the 3 x 3 pixels round (x, y), from the top left of the image."""
    total, n = [0, 0, 0], 0
    for dy in (-1, 0, 1):
        for dx in (-1, 0, 1):
            px, py = int(round(x)) + dx, int(round(y)) + dy
            if 0 <= px < width and 0 <= py < height:
                row = rows[py]
                for c in range(3):
                    total[c] += row[px * channels + c]
                n += 1
    return [t / max(1, n) for t in total]


def shade_free(rgb):
    """A colour with its brightness taken out: each channel over the brightest one."""
    top = max(max(rgb), 1e-3)
    return [c / top for c in rgb]


def nearest(rgb, palette):
    """The name of the palette colour nearest to rgb, and how near it is."""
    probe = shade_free(rgb)
    best, best_d = None, None
    for name, ref in palette.items():
        d = sum((a - b) ** 2 for a, b in zip(probe, shade_free(ref))) ** 0.5
        if best_d is None or d < best_d:
            best, best_d = name, d
    return best, best_d


def same(a, b, palette):
    """Two palette names that stand for the same colour count as one (two layers painted alike)."""
    return a == b or sum((x - y) ** 2 for x, y in zip(shade_free(palette[a]), shade_free(palette[b]))) ** 0.5 < 0.05


def check(folder):
    shot, report_path = os.path.join(folder, "window-check.png"), os.path.join(folder, "window-check.json")
    try:
        with open(report_path, encoding="utf-8") as f:
            report = json.load(f)
    except (OSError, ValueError) as e:
        return [f"{report_path} cannot be read: {e}"]
    try:
        width, height, channels, rows = decode(shot)
    except FileNotFoundError:
        return [f"{shot} does not exist"]
    except Exception as e:
        return [f"{shot} is not a readable PNG: {e}"]
    run = report.get("run", "?")
    stickers = report.get("stickers", [])
    palette = {name: rgb for name, rgb in report.get("colours", {}).items()}
    problems = []
    if len(stickers) < 2:
        problems.append(f"{run} run: {len(stickers)} sticker(s) on the gadget ({', '.join(stickers) or 'none'}); the check needs two")
    if (width, height) != (report.get("width"), report.get("height")):
        problems.append(f"{run} run: the screenshot is {width}x{height}, the report describes {report.get('width')}x{report.get('height')}")
    for c in report.get("checks", []):
        what, expect, hides, places = c["what"], c["expect"], c.get("hides"), c.get("places", [])
        if not places:
            problems.append(f"{run} run: {what} is missing: there is no place where it is on top")
            continue
        if expect not in palette:
            problems.append(f"{run} run: {what}: the report has no colour for {expect} (nothing painted there)")
            continue
        seen = [nearest(pixel(rows, channels, width, height, x, y), palette)[0] for x, y in places]
        right = sum(1 for s in seen if same(s, expect, palette))
        if right >= max(1, PASS_SHARE * len(places)):
            print(f"window check: {run} run: {what}: {right} of {len(places)} places show {expect}")
            continue
        shown = ", ".join(sorted(set(seen)))
        if hides and any(same(s, hides, palette) for s in seen if hides in palette):
            problems.append(f"{run} run: {what}: the older sticker shows through the newer one "
                            f"({right} of {len(places)} places show {expect}; the others show {shown})")
        else:
            problems.append(f"{run} run: {what} is missing: {right} of {len(places)} places show {expect}, the others show {shown}")
    return problems


def main():
    if len(sys.argv) < 2:
        print("usage: check_window.py DIR [DIR ...]")
        return 2
    problems = []
    for folder in sys.argv[1:]:
        problems += check(folder)
    for p in problems:
        print(f"window check FAILED: {p}")
    if not problems:
        print("window check: every layer and sticker shows as painted")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
