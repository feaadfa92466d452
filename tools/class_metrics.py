#!/usr/bin/env python3
"""Largest classes of the game layer: lines (over all partial files) and collaborators held.

A collaborator is an instance field or auto-property whose type is a class or interface the game or
engine declares (components, managers, services, ports), a Func/Action, or a Template; and each parameter
of a primary constructor of such a type or of a record (the flow's services take their parts as records).
Structs and enums are data, not collaborators. Run from the repository root: python3 tools/class_metrics.py [N]
"""
import re, sys, pathlib, collections

import os
GAME = os.environ.get('GAME_DIR', 'src/Dashfall.Game')
roots = [pathlib.Path(GAME), pathlib.Path('src/Dashfall.Engine'), pathlib.Path(os.environ.get('CONTENT_DIR', 'src/Dashfall.Content'))]
files = [p for r in roots for p in r.rglob('*.cs') if '/obj/' not in str(p) and '/bin/' not in str(p)]
decl = re.compile(r'^\s*(?:public|internal|private|protected)?\s*(?:static\s+|sealed\s+|abstract\s+|partial\s+|readonly\s+)*(class|interface|record|struct|enum)\s+(\w+)', re.M)
kinds = {}
for p in files:
    for m in decl.finditer(p.read_text()):
        kinds.setdefault(m.group(2), m.group(1))
ref_types = {n for n, k in kinds.items() if k in ('class', 'interface')}
ref_types |= {'Template', 'Func', 'Action'}

field = re.compile(r'^\s{4}(?:public|internal|private|protected)\s+(?!const|static)(?:readonly\s+|required\s+)*([\w.<>?, \[\]]+?)\s+(_?\w+)\s*(?:[;={]|=>)', re.M)
sizes = collections.Counter(); collab = collections.defaultdict(set); where = {}
game = pathlib.Path(GAME)
for p in game.rglob('*.cs'):
    if '/obj/' in str(p) or '/bin/' in str(p): continue
    text = p.read_text()
    m = re.search(r'^(?:public|internal)\s+(?:sealed\s+|abstract\s+|static\s+)*partial\s+class\s+(\w+)|^(?:public|internal)\s+(?:sealed\s+|abstract\s+|static\s+)*class\s+(\w+)', text, re.M)
    if not m: continue
    name = m.group(1) or m.group(2)
    pc = re.search(r'class\s+' + name + r'\s*\(([^)]*)\)', text, re.S)
    if pc:
        for param in pc.group(1).split(','):
            bits = param.strip().split()
            if len(bits) < 2: continue
            base = re.sub(r'[?\[\]]', '', bits[-2]).split('<')[0].split('.')[-1]
            if base in ref_types or kinds.get(base) == 'record':
                collab[name].add(bits[-1])
    sizes[name] += text.count('\n')
    where.setdefault(name, str(p.parent.relative_to(game)))
    # only top-level members (4-space indent) of the file's first class
    for f in field.finditer(text):
        t = f.group(1).strip()
        if '(' in t or t in ('return', 'new', 'var'): continue
        base = re.sub(r'[?\[\]]', '', t).split('<')[0].split('.')[-1]
        if base in ref_types:
            collab[name].add(f.group(2))
n = int(sys.argv[1]) if len(sys.argv) > 1 else 15
print(f"{'class':28} {'folder':14} {'lines':>6} {'collaborators':>13}")
for name, lines in sizes.most_common(n):
    print(f"{name:28} {where[name]:14} {lines:6} {len(collab[name]):13}")
print()
top = sorted(collab.items(), key=lambda kv: -len(kv[1]))[:n]
print("most collaborators:", ", ".join(f"{k} {len(v)}" for k, v in top))
