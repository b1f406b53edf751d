#!/usr/bin/env bash
# Builds everything and runs every test. Needs only the .NET 10 SDK; restores NuGet packages itself.
# On Debian, ./setup.sh first installs Xvfb, GL and a Hangul font when missing (as root or with sudo); with xvfb-run
# present the real window is then opened under Xvfb, draws the showcase for 90 frames and the screenshot is checked.
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh --tests
dotnet restore Vantorra.sln
dotnet build Vantorra.sln -c Release --no-restore
dotnet test Vantorra.sln -c Release --no-build --logger "console;verbosity=minimal"
# The whole content checks out, and a broken copy of it fails with its file and place named.
dotnet run --project src/App -c Release --no-build -- --validate-content content
broken="$(mktemp -d)"
cp -r content "$broken/"
sed -i 's/"maxLevel": 3/"maxLevel": -1/' "$broken/content/towers/kinds/penny-slinger.json"
set +e
report="$(dotnet run --project src/App -c Release --no-build -- --validate-content "$broken/content" 2>&1)"
code=$?
set -e
[ "$code" -eq 3 ] && grep -q 'towers/kinds/penny-slinger.json: \$.components\[2\].maxLevel' <<<"$report" \
  || { echo "--validate-content did not fail (exit 3) naming the broken file and place; exit $code:"; echo "$report"; exit 1; }
echo "Broken content refused: $(grep -c ': \$' <<<"$report") error(s), exit $code."
# The committed art and sounds are what the generator makes of its kinds today.
generated="$(mktemp -d)"
dotnet run --project tools/ContentGen -c Release --no-build -- --out "$generated" >/dev/null
diff -r content/art "$generated/art" >/dev/null && diff -r content/sounds "$generated/sounds" >/dev/null \
  || { echo "content/art or content/sounds differ from what tools/ContentGen makes; regenerate them (see content/README.md):"; diff -rq content/art "$generated/art" || true; diff -rq content/sounds "$generated/sounds" || true; exit 1; }
echo "Generated art and sounds: no drift from content/."
dotnet run --project src/App -c Release --no-build -- --headless --frames 600 --data-dir "$(mktemp -d)"
# A data folder that cannot be used (here a file stands where it should be) stops the start in words, exit code 1.
if dotnet run --project src/App -c Release --no-build -- --headless --frames 5 --data-dir "$(mktemp)" 2>/dev/null; then
  echo "The game started on a data folder that is a file instead of refusing it."; exit 1
fi
# The whole road played by the autopilot with the mouse: back at the main menu, having built, merged and sold.
road="$(dotnet run --project src/App -c Release --no-build -- --headless --scene MainMenu --autoplay --seed 3 --data-dir "$(mktemp -d)")" \
  || { echo "The main-road autoplay failed:"; tail -5 <<<"$road"; exit 1; }
grep -q '^outcome clears=' <<<"$road" || { echo "The main-road autoplay did not end back at the main menu:"; tail -5 <<<"$road"; exit 1; }
grep -Eq '^autopilot built=[1-9][0-9]* merged=[1-9][0-9]* sold=[1-9]' <<<"$road" \
  || { echo "The main-road autoplay did not build, merge and sell:"; grep '^autopilot' <<<"$road"; exit 1; }
echo "Main-road autoplay: $(grep -E "^(outcome|autopilot)" <<<"$road" | tr "\n" " ")"
# The same seed plays the same battle, line for line.
battle() { dotnet run --project src/App -c Release --no-build -- --headless --scene BaseMode --autoplay --seed 11 --data-dir "$(mktemp -d)"; }
first="$(battle)"; second="$(battle)"
[ "$first" == "$second" ] || { echo "Two autoplays of seed 11 printed different lines:"; diff <(echo "$first") <(echo "$second") | head -10; exit 1; }
echo "Replay: seed 11 printed the same $(wc -l <<<"$first") lines twice."
# A small soak: a few seeds at both ends of the autopilot's skill, each in its own process.
dotnet run --project src/App -c Release --no-build -- --soak 3 --soak-skill 0,1 --jobs 4

export KILLED_RUN_FILE="$(mktemp)"
# The run survives a kill -9 at a random moment: continued afterwards, it picks up no earlier than its last save.
python3 - <<'PY'
import os, random, re, signal, subprocess, sys, tempfile, time
app = ['dotnet', os.path.join('src', 'App', 'bin', 'Release', 'net10.0', 'Vantorra.dll'), '--headless', '--scene', 'MainMenu', '--autoplay']
rng = random.Random(20261227)
for trial, seed in enumerate((4, 9)):
    data = tempfile.mkdtemp()
    saves_wanted = rng.randint(1, 3)
    p = subprocess.Popen(app + ['--seed', str(seed), '--data-dir', data], stdout=subprocess.PIPE, text=True)
    last, seen = -1, 0
    for line in p.stdout:
        m = re.match(r'autosave progress=(\d+)', line)
        if m:
            last, seen = int(m.group(1)), seen + 1
            if seen >= saves_wanted:
                break
    time.sleep(rng.uniform(0.0, 1.5))
    p.send_signal(signal.SIGKILL)
    p.wait()
    assert last >= 0, f'trial {trial}: the run ended before it saved'
    out = subprocess.run(app + ['--seed', str(seed), '--data-dir', data, '--continue'], capture_output=True, text=True, timeout=600)
    m = re.search(r'continued progress=(\d+)', out.stdout)
    assert out.returncode == 0, f'trial {trial}: the continued run failed:\n{out.stdout[-2000:]}\n{out.stderr[-2000:]}'
    assert m, f'trial {trial}: the killed run was not offered for continuing:\n{out.stdout[-2000:]}'
    assert int(m.group(1)) >= last, f'trial {trial}: continued at progress {m.group(1)}, but it had saved progress {last}'
    print(f'Kill -9 trial {trial}: killed after its save at progress {last}, continued at {m.group(1)} and played to the end.')

# One more killed run, left for the window to continue (and picture the main menu's offer).
data = tempfile.mkdtemp()
p = subprocess.Popen(app + ['--seed', '6', '--data-dir', data], stdout=subprocess.PIPE, text=True)
for line in p.stdout:
    if line.startswith('autosave progress='):
        break
p.send_signal(signal.SIGKILL)
p.wait()
open(os.environ['KILLED_RUN_FILE'], 'w').write(data)
PY
if command -v xvfb-run >/dev/null 2>&1; then
  shot="$(mktemp -d)/showcase.png"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene Showcase --frames 90 --screenshot "$shot" --data-dir "$(mktemp -d)" 2>/dev/null
  python3 - "$shot" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
w, h = struct.unpack('>II', data[16:24])
assert (w, h) == (1280, 720), f'screenshot is {w}x{h}, not 1280x720'
idat, i = b'', 8
while i < len(data):
    n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
    if kind == b'IDAT': idat += data[i+8:i+8+n]
    i += 12 + n
raw = zlib.decompress(idat)
assert len(set(raw[::97])) > 8, 'screenshot is a single colour'
print(f'Window smoke test: {sys.argv[1]} is {w}x{h} and not a single colour.')
PY
  # The whole road in the window, with a picture of each screen on the way.
  pictures="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene MainMenu --autoplay --seed 3 --road-pictures "$pictures" --data-dir "$(mktemp -d)" >/dev/null 2>&1
  python3 - "$pictures" <<'PY'
import os, struct, sys, zlib
names = ['act-intro', 'tutorial', 'map-board', 'wave-reward', 'victory', 'main-menu', 'level-selection', 'season-rank', 'cloud', 'options']
for name in names:
    path = os.path.join(sys.argv[1], name + '.png')
    assert os.path.exists(path), f'road picture {name}.png was not taken'
    data = open(path, 'rb').read()
    w, h = struct.unpack('>II', data[16:24])
    assert data[:8] == b'\x89PNG\r\n\x1a\n' and (w, h) == (1280, 720), f'{path} is not a 1280x720 PNG'
    idat, i = b'', 8
    while i < len(data):
        n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
        if kind == b'IDAT': idat += data[i+8:i+8+n]
        i += 12 + n
    assert len(set(zlib.decompress(idat)[::7])) > 2, f'{path} is a single colour'
print(f'Road pictures: {len(names)} screens in {sys.argv[1]}.')
PY
  # The boss rush in the window: its pool intro and a battle with the summon shop are pictured.
  bossrush="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene BossRush --autoplay --seed 1 --frames 5000 --road-pictures "$bossrush" --data-dir "$(mktemp -d)" >/dev/null 2>&1
  python3 - "$bossrush" <<'PY'
import os, struct, sys, zlib
names = ['boss-rush-pool', 'boss-rush']
for name in names:
    path = os.path.join(sys.argv[1], name + '.png')
    assert os.path.exists(path), f'boss-rush picture {name}.png was not taken'
    data = open(path, 'rb').read()
    w, h = struct.unpack('>II', data[16:24])
    assert data[:8] == b'\x89PNG\r\n\x1a\n' and (w, h) == (1280, 720), f'{path} is not a 1280x720 PNG'
    idat, i = b'', 8
    while i < len(data):
        n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
        if kind == b'IDAT': idat += data[i+8:i+8+n]
        i += 12 + n
    assert len(set(zlib.decompress(idat)[::7])) > 2, f'{path} is a single colour'
print(f'Boss-rush pictures: the pool intro and a battle with the summon shop in {sys.argv[1]}.')
PY
  # A survival run in the window: the first camp's menu and research page, then the second day's defend with the two
  # gauges beside the field, are pictured.
  survival="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene MainMenu --autoplay --autoplay-survival --seed 3 --road-pictures "$survival" --data-dir "$(mktemp -d)" >/dev/null 2>&1
  python3 - "$survival" <<'PY'
import os, struct, sys, zlib
for name in ['camp-menu', 'camp', 'survival-defend']:
    path = os.path.join(sys.argv[1], name + '.png')
    assert os.path.exists(path), f'road picture {name}.png was not taken'
    data = open(path, 'rb').read()
    w, h = struct.unpack('>II', data[16:24])
    assert data[:8] == b'\x89PNG\r\n\x1a\n' and (w, h) == (1280, 720), f'{path} is not a 1280x720 PNG'
    idat, i = b'', 8
    while i < len(data):
        n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
        if kind == b'IDAT': idat += data[i+8:i+8+n]
        i += 12 + n
    assert len(set(zlib.decompress(idat)[::7])) > 2, f'{path} is a single colour'
print(f'Survival road pictures: the defend with its gauges in {sys.argv[1]}.')
PY
  # Every page of the main menu in English and Korean.
  pages="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --menu-pictures "$pages" --data-dir "$(mktemp -d)" >/dev/null 2>&1
  python3 - "$pages" <<'PY'
import os, struct, sys, zlib
names = ['title', 'achievements', 'achievements-bossrush', 'achievements-survival', 'encyclopedia-towers', 'encyclopedia-monsters',
         'encyclopedia-equipment', 'encyclopedia-treasures', 'daily-summon', 'free-chest', 'free-chest-reward', 'review', 'options']
for name in [n + '-' + lang for n in names for lang in ('en', 'ko')]:
    path = os.path.join(sys.argv[1], name + '.png')
    assert os.path.exists(path), f'menu picture {name}.png was not taken'
    data = open(path, 'rb').read()
    w, h = struct.unpack('>II', data[16:24])
    assert data[:8] == b'\x89PNG\r\n\x1a\n' and (w, h) == (1280, 720), f'{path} is not a 1280x720 PNG'
    idat, i = b'', 8
    while i < len(data):
        n = struct.unpack('>I', data[i:i+4])[0]; kind = data[i+4:i+8]
        if kind == b'IDAT': idat += data[i+8:i+8+n]
        i += 12 + n
    assert len(set(zlib.decompress(idat)[::7])) > 2, f'{path} is a single colour'
print(f'Menu pictures: {len(names) * 2} pages in {sys.argv[1]}.')
PY
  # The killed run continued from the main menu in the window: the offer to continue is pictured.
  continued="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/App -c Release --no-build -- \
    --scene MainMenu --autoplay --continue --seed 6 --road-pictures "$continued" --data-dir "$(cat "$KILLED_RUN_FILE")" >/dev/null 2>&1
  test -s "$continued/continue.png" || { echo "the continue prompt was not pictured"; exit 1; }
  echo "Continue in the window: the offer to continue the killed run is pictured in $continued/continue.png."
else
  echo "xvfb-run not found: window smoke test skipped (install xvfb to run it)."
fi
