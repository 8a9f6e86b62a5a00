"""Compares a generator's fresh output with the committed files: the --check mode of the generators in tools/.

A generator in check mode writes a full run into a temporary folder laid out like the project root and passes
it here with the folders (or single files) it owns, relative to the root. Every file under them must have the
same bytes in both trees; a file only one side has is reported too.
"""

import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))


def _files(root, rel):
    top = os.path.join(root, *rel.split("/"))
    if os.path.isfile(top):
        return {rel}
    found = set()
    for dirpath, _, names in os.walk(top):
        for n in names:
            found.add(os.path.relpath(os.path.join(dirpath, n), root).replace(os.sep, "/"))
    return found


def _read(root, rel):
    with open(os.path.join(root, *rel.split("/")), "rb") as f:
        return f.read()


def compare(name, fresh, owned, regenerate):
    """Prints every file under `owned` that differs between `fresh` and the project, that the project lacks or
    that the generator did not make; returns the exit code of the check (0 when all match)."""
    made = set().union(*(_files(fresh, rel) for rel in owned))
    committed = set().union(*(_files(ROOT, rel) for rel in owned))
    if not made:
        print("%s: the generator wrote nothing under %s" % (name, ", ".join(owned)))
        return 1
    problems = []
    for rel in sorted(made | committed):
        if rel not in committed:
            problems.append("missing: " + rel)
        elif rel not in made:
            problems.append("not generated: " + rel)
        elif _read(fresh, rel) != _read(ROOT, rel):
            problems.append("differs: " + rel)
    for p in problems:
        print(p)
    if problems:
        print("%s: %d of %d files out of date; run `%s` and commit the result"
              % (name, len(problems), len(made | committed), regenerate))
        return 1
    print("%s: all %d files match" % (name, len(made)))
    return 0
