#!/usr/bin/env python3
"""Markdown tables from a scripts/measure-light.sh run: per screen, per figure, each build's median of the
rounds with the rounds' values in brackets, then the last build against each of the others.

Usage: scripts/summarize-light.py OUT.tsv [BUILD...]
       scripts/summarize-light.py --forge OUT.tsv [BUILD...]   (a scripts/measure-forge.sh run)
  BUILD... orders the columns (default: the order the builds first appear in OUT.tsv). The floor has no
  screens of its own: its main-screen figures stand under every screen. The ratio columns divide the last
  build's median by each other build's (where both have the figure).
"""
import collections
import statistics
import sys

FIGURES = ['cpu_s', 'frame_cpu_ms_mean', 'frame_cpu_ms_max', 'rss_mb', 'maxrss_mib', 'startup_ms',
           'draw_calls_mean', 'texture_switches_mean', 'frames_drawn', 'pixels_drawn_mean', 'fps_mean',
           'heap_mb', 'texture_mb', 'rss_anon_mb', 'rss_file_mb', 'rss_shmem_mb', 'memory_trims',
           'memory_trim_ms_max']
FLOOR = 'floor'


def read(path):
    data = collections.defaultdict(lambda: collections.defaultdict(list))
    screens, builds, extra = [], [], []
    with open(path, encoding='utf-8') as f:
        header = next(f, '').rstrip('\n').split('\t')
        # measure-light.sh: round screen build cpu_s maxrss_mib stats; measure-animations.sh: round scenario build stats
        timed = len(header) > 4
        for line in f:
            cols = line.rstrip('\n').split('\t')
            if len(cols) < (5 if timed else 3):
                continue
            screen, build = cols[1], cols[2]
            if screen not in screens:
                screens.append(screen)
            if build not in builds:
                builds.append(build)
            d = data[(screen, build)]
            if timed:
                d['cpu_s'].append(float(cols[3]))
                d['maxrss_mib'].append(float(cols[4]))
            stats = cols[5] if timed and len(cols) > 5 else cols[3] if not timed and len(cols) > 3 else ''
            for kv in stats.split():
                k, _, v = kv.partition('=')
                try:
                    d[k].append(float(v))
                except ValueError:
                    continue
                if k not in FIGURES and k not in extra:
                    extra.append(k)
    return data, screens, builds, extra


def fmt(v):
    digits = 3 if abs(v) < 10 else 2 if abs(v) < 1000 else 0
    s = f'{v:.{digits}f}'
    return s.rstrip('0').rstrip('.') if '.' in s else s


def forge(argv):
    times = collections.defaultdict(list)
    boards, builds = [], []
    with open(argv[0], encoding='utf-8') as f:
        next(f, None)
        for line in f:
            cols = line.rstrip('\n').split('\t')
            if len(cols) < 5 or not cols[4]:
                continue
            _, build, repeat, board, us = cols[:5]
            key = (repeat, board)
            if key not in boards:
                boards.append(key)
            if build not in builds:
                builds.append(build)
            times[(key, build)].append(float(us))
    if len(argv) > 1:
        builds = argv[1:]
    ratios = [f'{builds[-1]}/{b}' for b in builds[:-1]]
    print('| board | ' + ' | '.join(builds + ratios) + ' |')
    print('|' + '---|' * (len(builds) + 1 + len(ratios)))
    for key in boards:
        cells, med = [], {}
        for b in builds:
            vals = times.get((key, b))
            if not vals:
                cells.append('—')
                continue
            med[b] = statistics.median(vals)
            cells.append(f'{fmt(med[b])} µs ({", ".join(fmt(v) for v in vals)})')
        for b in builds[:-1]:
            cells.append(f'{med[builds[-1]] / med[b]:.2f}' if med.get(b) and builds[-1] in med else '—')
        print(f'| `{key[1]}` ×{key[0]} | ' + ' | '.join(cells) + ' |')


def main(argv):
    if len(argv) < 2:
        sys.exit(__doc__)
    if argv[1] == '--forge':
        forge(argv[2:])
        return
    data, screens, builds, extra = read(argv[1])
    if len(argv) > 2:
        builds = argv[2:]
    apps = [b for b in builds if b != FLOOR]
    last = apps[-1] if apps else None
    has_floor = FLOOR in builds
    for screen in screens:
        print(f'## {screen}')
        head = ['figure'] + builds
        head += [f'{last}/{b}' for b in apps[:-1]]
        if has_floor and apps:
            head.append(f'{apps[-1]}/{FLOOR}')
        print('| ' + ' | '.join(head) + ' |')
        print('|' + '---|' * len(head))
        for k in FIGURES + extra:
            cells, med = [], {}
            for b in builds:
                src = data.get((screen, b)) or (data.get(('main', b)) if b == FLOOR else None)
                vals = src.get(k) if src else None
                if not vals:
                    cells.append('—')
                    continue
                med[b] = statistics.median(vals)
                cells.append(f'{fmt(med[b])} ({", ".join(fmt(v) for v in vals)})')
            if not med:
                continue
            for b in apps[:-1]:
                cells.append(f'{med[last] / med[b]:.2f}' if med.get(b) and last in med else '—')
            if has_floor and apps:
                cells.append(f'{med[apps[-1]] / med[FLOOR]:.2f}' if med.get(FLOOR) and apps[-1] in med else '—')
            print(f'| {k} | ' + ' | '.join(cells) + ' |')
        print()


if __name__ == '__main__':
    main(sys.argv)
