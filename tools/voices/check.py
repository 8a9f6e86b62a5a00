#!/usr/bin/env python3
"""Lists every letter or word used by a level, and every fixed clip, that has no voice clip.

Usage: python3 tools/voices/check.py [--lang en|ar]    (exit code 1 when something is missing)
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import cliplist  # noqa: E402


def main():
    cliplist.pack_from_args(sys.argv[1:])
    if not cliplist.level_files():
        print("voices check: no level documents found")
        return 1
    missing = []
    level = cliplist.level_clips()
    for path, (kind, text, where) in sorted(level.items()):
        if not os.path.isfile(cliplist.clip_file(path)):
            missing.append("%s %r (first in %s): %s" % (kind, text, where, path))
    fixed = cliplist.fixed_clips(cliplist.load_voices())
    for path, (kind, _) in sorted(fixed.items()):
        if not os.path.isfile(cliplist.clip_file(path)):
            missing.append("%s: %s" % (kind, path))
    for m in missing:
        print("missing " + m)
    letters = sum(1 for k, _, _ in level.values() if k == "letter")
    words = len(level) - letters
    print("voices check: %d letters, %d words, %d fixed clips; %d missing"
          % (letters, words, len(fixed), len(missing)))
    return 1 if missing else 0


if __name__ == "__main__":
    sys.exit(main())
