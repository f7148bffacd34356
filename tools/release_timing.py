#!/usr/bin/env python3
"""Times the published linux program with and without ReadyToRun: the start to the first frame on
screen (the splash, and straight into the level), the slowest of the level's first 60 frames, and
the frames of the first crash, where the ragdoll is built and takes its first steps.

    python3 tools/release_timing.py [--runs 10]

Publishes both builds of the same source (the release profile, and the same with ReadyToRun off)
into a temporary folder, starts one virtual screen (Xvfb) for all runs, and runs each program
--runs times per figure, alternating the two, every run on a fresh data folder. Times come from the
program's own frame log (--frame-log): a frame's main-thread time from its start to the buffer
swap (frame_ms), the time since the process started (the system keeps that to about 10 ms), and
the note of the frame the ragdoll was built in.

The crash is tools/crash-ride.json, a ride on the second level (Meadow sprint, in the Valley) with
the up arrow held from the start until the rider is thrown off, replayed at 1/60 s frames without
a window (drawing costs the same in both builds and only adds software-GL noise there). If a
change to the level or the bicycle makes the replay miss the crash, record it again: with
--scene Valley, prefs.json {"ints":{"Activity":1,"UnlockedLevel":1}} in a fresh --data folder,
--record tools/crash-ride.json --fixed-dt 0.0166667 --seed 1, and the up arrow held.
"""
import argparse, csv, json, os, shutil, statistics, subprocess, sys, tempfile

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), '..'))
RIDE = os.path.join(ROOT, 'tools', 'crash-ride.json')
# The recording ends where the rider was thrown off; a few seconds more let a changed level or
# bicycle crash a little later and still be timed.
with open(RIDE) as f:
    CRASH_FRAMES = str(len(json.load(f)['samples']) + 180)


def publish(folder, ready_to_run):
    subprocess.run(['dotnet', 'publish', os.path.join(ROOT, 'src', 'Desktop'), '-p:PublishProfile=linux-x64',
                    f'-p:PublishReadyToRun={str(ready_to_run).lower()}', f'-p:ReleaseFolder={folder}/'],
                   check=True, stdout=subprocess.DEVNULL)
    [name] = [d for d in os.listdir(folder) if os.path.isdir(os.path.join(folder, d))]
    return os.path.join(folder, name, 'HazardRide')


def start_screen():
    read, write = os.pipe()
    xvfb = subprocess.Popen(['Xvfb', '-displayfd', str(write), '-screen', '0', '1280x720x24', '-nolisten', 'tcp'],
                            pass_fds=(write,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write)
    with os.fdopen(read) as f:
        display = f.readline().strip()
    if not display:
        sys.exit('Xvfb did not start')
    return xvfb, ':' + display


def run(program, args, env, scratch):
    """Runs the game once on a fresh data folder; returns the rows of its frame log."""
    data = tempfile.mkdtemp(dir=scratch)
    with open(os.path.join(data, 'consent.json'), 'w') as f:
        f.write('{"Status":3,"Personalised":false}')   # answered, so no dialog stands over the level
    log = os.path.join(data, 'frames.csv')
    subprocess.run([program, '--data', data, '--frame-log', log, '--fixed-dt', '0.0166667', '--seed', '1'] + args,
                   env=env, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    with open(log) as f:
        rows = list(csv.DictReader(f))
    shutil.rmtree(data)
    return rows


FIGURES = [
    ('start: splash on screen (ms since launch)', ['--frames', '1'], True,
     lambda rows: float(rows[0]['since_start_ms'])),
    ('start: level on screen (ms since launch)', ['--scene', 'Valley', '--frames', '1'], True,
     lambda rows: float(rows[0]['since_start_ms'])),
    ("level: slowest of its first 60 frames (ms)", ['--scene', 'Valley', '--frames', '60'], True,
     lambda rows: max(float(r['frame_ms']) for r in rows)),
    ('crash: the frame the ragdoll is built (ms)', ['--replay', RIDE, '--headless', '--frames', CRASH_FRAMES], False,
     lambda rows: crash(rows)[0]),
    ("crash: the ragdoll's first physics frame (ms)", ['--replay', RIDE, '--headless', '--frames', CRASH_FRAMES], False,
     lambda rows: crash(rows)[1]),
]


def crash(rows):
    at = [i for i, r in enumerate(rows) if 'ragdoll' in r['note']]
    if not at:
        sys.exit('the replay never threw the rider off: record tools/crash-ride.json again (see the top of this script)')
    return float(rows[at[0]]['frame_ms']), float(rows[at[0] + 1]['frame_ms'])


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('--runs', type=int, default=10)
    options = parser.parse_args()
    scratch = tempfile.mkdtemp(prefix='hazardride-timing-')
    try:
        builds = {'ReadyToRun': publish(os.path.join(scratch, 'r2r'), True),
                  'JIT only': publish(os.path.join(scratch, 'jit'), False)}
        for name, program in builds.items():
            print(f'{name}: {os.path.getsize(program) / 2**20:.1f} MiB program')
        xvfb, display = start_screen()
        env = dict(os.environ, DISPLAY=display)
        try:
            samples = {(f[0], b): [] for f in FIGURES for b in builds}
            runs = {}
            for i in range(options.runs):
                for args in {tuple(f[1]) for f in FIGURES}:
                    for b, program in builds.items():
                        runs[(args, b)] = run(program, list(args), env, scratch)
                for title, args, _, measure in FIGURES:
                    for b in builds:
                        samples[(title, b)].append(measure(runs[(tuple(args), b)]))
                print(f'run {i + 1} of {options.runs} done', file=sys.stderr)
        finally:
            xvfb.terminate()
            xvfb.wait()
        names = list(builds)
        print(f'\n| what | {" | ".join(names)} |\n| --- |' + ' ---: |' * len(names))
        for title, _, windowed, _ in FIGURES:
            cells = []
            for b in names:
                s = samples[(title, b)]
                cells.append(f'{statistics.mean(s):.1f} ± {statistics.stdev(s):.1f} (median {statistics.median(s):.1f})')
            print(f'| {title}{"" if windowed else ", headless"} | ' + ' | '.join(cells) + ' |')
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


if __name__ == '__main__':
    main()
