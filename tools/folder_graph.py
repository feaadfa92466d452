#!/usr/bin/env python3
"""Which folders of the game name which: the folder graph of src/Dashfall.Game and its two-way pairs.

usage: tools/folder_graph.py [-v] [SOURCE_DIR]      (from the repository root; -v lists the files per name)

A folder names another when one of its files uses a type the other declares, seen through a using, a parent
namespace or a qualified name. It reads names, not the compiler's binding, so a local that shares a type's
name counts too; check a surprising edge in the files -v lists.
"""
import re, sys, os, collections
args = [x for x in sys.argv[1:] if not x.startswith('-')]
root = args[0] if args else 'src/Dashfall.Game'
verbose = '-v' in sys.argv
files = []
for d, _, fs in os.walk(root):
    if '/obj' in d or '/bin' in d: continue
    for f in fs:
        if f.endswith('.cs'): files.append(os.path.join(d, f))
def strip(src):
    src = re.sub(r'//[^\n]*', '', src)
    src = re.sub(r'/\*.*?\*/', '', src, flags=re.S)
    src = re.sub(r'@?\$?"(?:[^"\\\n]|\\.)*"', '""', src)
    return src
decl = re.compile(r'\b(?:class|struct|record|enum|interface|delegate\s+[\w<>\[\],. ?]+?)\s+(\w+)')
ns_of = {}; types = collections.defaultdict(set); text = {}
for f in files:
    s = strip(open(f).read()); text[f] = s
    m = re.search(r'^namespace\s+([\w.]+)', s, re.M)
    ns = m.group(1) if m else 'Dashfall'
    ns_of[f] = ns
    for t in decl.findall(s): types[ns].add(t)
allns = set(ns_of.values())
edges = collections.defaultdict(lambda: collections.defaultdict(set))
for f, s in text.items():
    a = ns_of[f]
    usings = set(re.findall(r'^using\s+([\w.]+);', s, re.M))
    body = re.sub(r'^using[^\n]*', '', s, flags=re.M)
    idents = set(re.findall(r'\b[A-Z]\w*\b', body))
    own = types[a]
    for b in allns:
        if b == a: continue
        visible = b in usings or a.startswith(b + '.') or b == 'Dashfall'
        hits = set()
        if visible:
            hits |= {t for t in types[b] if t in idents and t not in own}
        parts = a.split('.')
        prefixes = [''] + ['.'.join(parts[:i]) + '.' for i in range(1, len(parts) + 1)]
        for p in prefixes:
            if p and not b.startswith(p): continue
            rel = b[len(p):]
            for t in re.findall(r'(?<![\w.])' + re.escape(rel) + r'\.([A-Z]\w*)', body):
                if t in types[b]: hits.add(t)
        if hits:
            edges[a][b] |= {(t, os.path.relpath(f, root)) for t in hits}
short = lambda n: n[len('Dashfall.'):] if n != 'Dashfall' else '(root)'
pairs = []
for a in sorted(edges):
    for b in sorted(edges[a]):
        if a < b and a in edges[b]:
            pairs.append((a, b))
print('edges:')
for a in sorted(edges):
    print(f'  {short(a)} -> ' + ', '.join(sorted(short(b) for b in edges[a])))
print(f'two-way pairs ({len(pairs)}):')
for a, b in pairs:
    def desc(x, y):
        by = collections.defaultdict(set)
        for t, f in edges[x][y]: by[t].add(os.path.basename(f))
        return '; '.join(f'{t}' + (f' [{",".join(sorted(fs))}]' if verbose else '') for t, fs in sorted(by.items()))
    print(f'  {short(a)} <-> {short(b)}')
    print(f'    {short(a)} -> {short(b)}: {desc(a, b)}')
    print(f'    {short(b)} -> {short(a)}: {desc(b, a)}')
