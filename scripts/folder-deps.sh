#!/usr/bin/env bash
# Lists, per project, which of its top folders use which (by `using`, by full name, or by a type of an enclosing
# namespace, which C# lets a nested folder name bare), and fails when two folders use each other, or a ring
# of them does.
#   scripts/folder-deps.sh [--graph] [PROJECT_DIR...]   (default: every project under src/, tests/ and bench/)
set -euo pipefail
cd "$(dirname "$0")/.."
exec python3 - "$@" <<'PY'
import os, re, sys

args = sys.argv[1:]
show_graph = "--graph" in args
roots = [a for a in args if a != "--graph"]
if not roots:
    roots = sorted(os.path.join(top, d) for top in ("src", "tests", "bench") for d in os.listdir(top)
                   if os.path.isdir(os.path.join(top, d))
                   and any(f.endswith(".csproj") for f in os.listdir(os.path.join(top, d))))

NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)\s*[;{]", re.M)
USING = re.compile(r"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", re.M)
QUALIFIED = re.compile(r"\b((?:global::)?HalvoCompanion(?:\.\w+)+)")
PARTIAL = re.compile(r"(?<![\w.])((?:[A-Z]\w*\.)+[A-Z]\w*)")
TYPE = re.compile(r"\b(?:class|struct|record|interface|enum|delegate\s+[\w<>,\[\]? ]+?)\s+(\w+)")

def strip(text):
    # Comments and literals name things they do not use.
    text = re.sub(r"//[^\n]*", "", text)
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = re.sub(r'@"(?:[^"]|"")*"', '""', text)
    text = re.sub(r'"""[\s\S]*?"""', '""', text)
    text = re.sub(r'"(?:\\.|[^"\\\n])*"', '""', text)
    text = re.sub(r"'(?:\\.|[^'\\\n])'", "''", text)
    return text

failed = False
for root in roots:
    files = []
    for dirpath, dirnames, filenames in os.walk(root):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for f in filenames:
            if f.endswith(".cs"):
                path = os.path.join(dirpath, f)
                # A nested folder is part of the layer of its top folder: XR/Interaction is XR.
                folder = os.path.relpath(dirpath, root).split(os.sep)[0]
                files.append((path, "." if folder == "." else folder, strip(open(path, encoding="utf-8").read())))

    folder_of_namespace, types_of_namespace = {}, {}
    for path, folder, text in files:
        for ns in NAMESPACE.findall(text):
            folder_of_namespace.setdefault(ns, set()).add(folder)
            types_of_namespace.setdefault(ns, set()).update(TYPE.findall(text))

    def folders_named(name):
        name = name.removeprefix("global::")
        while name:
            if name in folder_of_namespace:
                return folder_of_namespace[name]
            name = name.rpartition(".")[0]
        return set()

    edges = {}
    for path, folder, text in files:
        used = set()
        for name in USING.findall(text) + QUALIFIED.findall(text):
            used |= folders_named(name)
        # A name qualified from an enclosing namespace: `Sessions.Runner` inside HalvoCompanion.Desktop.Window.
        for ns in NAMESPACE.findall(text):
            for chain in PARTIAL.findall(text):
                scope = ns
                head = chain.partition(".")[0]
                while scope:
                    prefix = scope + "." + head
                    if any(ns == prefix or ns.startswith(prefix + ".") for ns in folder_of_namespace):
                        used |= folders_named(scope + "." + chain)
                        break
                    scope = scope.rpartition(".")[0]
        words = set(re.findall(r"\b[A-Z]\w*", text))
        for ns in NAMESPACE.findall(text):
            parent = ns.rpartition(".")[0]
            while parent:
                if words & types_of_namespace.get(parent, set()):
                    used |= folder_of_namespace.get(parent, set())
                parent = parent.rpartition(".")[0]
        for other in used - {folder}:
            edges.setdefault(folder, {}).setdefault(other, set()).add(os.path.relpath(path, root))

    if show_graph:
        print(f"{root}:")
        for a in sorted(edges):
            print(f"  {a} -> {', '.join(sorted(edges[a]))}")
    for a in sorted(edges):
        for b in sorted(edges[a]):
            if a < b and a in edges.get(b, {}):
                failed = True
                print(f"{root}: {a} and {b} use each other")
                print(f"  {a} -> {b}: {', '.join(sorted(edges[a][b]))}")
                print(f"  {b} -> {a}: {', '.join(sorted(edges[b][a]))}")

    # A ring through three or more folders is no more a layering than a pair is.
    def ring_from(start, members):
        path, seen = [start], {start}
        def walk(node):
            for nxt in sorted(edges.get(node, {})):
                if nxt == start and len(path) > 2:
                    return True
                if nxt in members and nxt not in seen:
                    seen.add(nxt)
                    path.append(nxt)
                    if walk(nxt):
                        return True
                    path.pop()
            return False
        return path if walk(start) else None

    reach = {a: set() for a in edges}
    for a in edges:
        stack = list(edges[a])
        while stack:
            b = stack.pop()
            if b not in reach[a]:
                reach[a].add(b)
                stack.extend(edges.get(b, {}))
    reported = set()
    for a in sorted(edges):
        members = frozenset({a} | {b for b in reach[a] if a in reach.get(b, set())})
        # A pair inside it is reported already, and mending it may break the ring.
        paired = any(b in edges.get(x, {}) and x in edges.get(b, {}) for x in members for b in members if x != b)
        if len(members) < 3 or members in reported or paired:
            continue
        reported.add(members)
        if ring := ring_from(a, members):
            failed = True
            print(f"{root}: {', '.join(ring)} use each other in a ring")
            for x, y in zip(ring, ring[1:] + ring[:1]):
                print(f"  {x} -> {y}: {', '.join(sorted(edges[x][y]))}")

sys.exit(1 if failed else 0)
PY
