"""One tuning step: plays the named levels (or acts) through the balance command, nudges each level's tuning in
tune.json towards the balance rules, and rewrites the level files.

    dotnet build -c Release bench/Gearwall.Bench && python3 tools/levelgen/tune.py act2 act4_level6 [--seeds N] [--jobs N]

Per level and difficulty the knob is the enemy count factor `LEVEL:D`; a level lost in its last waves (the bosses)
also loses wave health bonus (`LEVEL:hp1` on easy, `LEVEL:hp3` on hard). Once a level keeps the rules, hard is nudged towards the act's target of
lives left, so that the expert keeps fewer lives act after act. Run it again until it changes nothing.
"""
import json, os, shutil, subprocess, sys, tempfile
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.join(HERE, '..', '..')
BENCH = os.path.join(ROOT, 'bench', 'Gearwall.Bench', 'bin', 'Release', 'net10.0', 'Gearwall.Bench.dll')
TUNE = os.path.join(HERE, 'tune.json')
import levels as LV

# the expert's lives left on hard that each act aims at, out of 20
TARGET = {1: 16.0, 2: 14.0, 3: 12.0, 4: 9.5, 5: 6.0}
SLACK = 1.5


def main(argv):
    picks, seeds, jobs = [], '5', str(max(1, (os.cpu_count() or 2) // 2))
    i = 0
    while i < len(argv):
        if argv[i] in ('--seeds', '--jobs') and i + 1 < len(argv):
            if argv[i] == '--seeds': seeds = argv[i + 1]
            else: jobs = argv[i + 1]
            i += 2
            continue
        picks.append(argv[i]); i += 1
    tune = json.load(open(TUNE)) if os.path.exists(TUNE) else {}
    work = tempfile.mkdtemp(prefix='tune-')
    out = os.path.join(work, 'balance.json')
    # The build's own copy of content/ is the one it was built with: play a private copy with the files as they are now.
    build = os.path.join(work, 'bench')
    shutil.copytree(os.path.dirname(BENCH), build)
    shutil.rmtree(os.path.join(build, 'content'))
    shutil.copytree(os.path.join(ROOT, 'content'), os.path.join(build, 'content'))
    subprocess.run(['dotnet', os.path.join(build, os.path.basename(BENCH)), 'balance', *picks, '--seeds', seeds, '--jobs', jobs, '--out', out], check=False)
    report = json.load(open(out))
    shutil.rmtree(build)
    Ls = {L['name']: L for L in LV.make_levels()}
    changed = 0
    for entry in report['levels']:
        name = entry['level']
        if name not in Ls: continue  # act1_level1 and act1_level2 are written by hand
        L, runs = Ls[name], entry['runs']

        def P(d): return tune.get(f"{name}:{d}", L['P'][d - 1])

        def setP(d, v):
            nonlocal changed
            tune[f"{name}:{d}"] = round(max(0.15, min(4.0, v)), 3); changed += 1

        def sel(bot, d): return [r for r in runs if r['bot'] == bot and r['difficulty'] == d]

        def waves(rs): return sum(r['waves'] for r in rs) / max(1, len(rs))
        n = len(sel('expert', 3))
        basic1, care2, care3 = sel('basic', 1), sel('careless', 2), sel('careless', 3)
        exp2, exp3 = sel('expert', 2), sel('expert', 3)
        wave_count = L['waves']
        if any(not r['won'] for r in basic1):
            if waves(basic1) >= wave_count * 0.8:
                tune[name + ':hp1'] = round(tune.get(name + ':hp1', 1.0) * 0.8, 3); changed += 1
            setP(1, P(1) * (0.8 + 0.15 * waves(basic1) / wave_count))
        if any(not r['won'] for r in exp2):
            setP(2, P(2) * (0.75 + 0.2 * waves(exp2) / wave_count))
        elif any(r['won'] for r in care2):
            setP(2, P(2) * 1.2)
        hard_wins = sum(r['won'] for r in exp3)
        lives = sum(r['lives'] for r in exp3) / max(1, n)
        target = TARGET[L['act']]
        if hard_wins < -(-3 * n // 5):
            if waves(exp3) >= wave_count * 0.8:
                # lost late: the bosses and the last waves' health are what beat the expert
                tune[name + ':hp3'] = round(tune.get(name + ':hp3', 1.0) * 0.85, 3); changed += 1
            else:
                setP(3, P(3) * (0.75 + 0.2 * waves(exp3) / wave_count))
        elif any(r['won'] for r in care3):
            setP(3, P(3) * 1.2)
        elif lives > target + SLACK:
            setP(3, P(3) * 1.08)
        elif lives < target - SLACK:
            setP(3, P(3) * 0.93)
        print(f"{name:13} {' '.join(entry['broken']) or 'ok':40} expert hard {hard_wins}/{n} lives {lives:4.1f} "
              f"(act target {target})  P={P(1):.3f},{P(2):.3f},{P(3):.3f} hp3={tune.get(name + ':hp3', 1.0)}")
    json.dump(tune, open(TUNE, 'w'), indent=1)
    open(TUNE, 'a').write('\n')
    subprocess.run([sys.executable, os.path.join(HERE, 'levels.py')], check=True)
    print('changed', changed)


if __name__ == '__main__':
    main(sys.argv[1:])
