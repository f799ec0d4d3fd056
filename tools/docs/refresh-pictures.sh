#!/usr/bin/env bash
# Retakes every picture the README shows, into docs/, from the pointer scripts in docs/scripts.
# Each run gets its own data folder in a temporary directory and its own Xvfb screen, so the
# pictures are the same on every machine and every run (scripts replay frame for frame).
#
#   tools/docs/refresh-pictures.sh          (needs xvfb-run, Mesa and the .NET SDK)
#
# The scripts themselves save to out/ (ignored by git), so that running the README's examples
# leaves the tracked pictures alone; here their screenshots are pointed at docs/ instead.
set -euo pipefail
cd "$(dirname "$0")/../.."

command -v xvfb-run >/dev/null || { echo "refresh-pictures: xvfb-run is not installed" >&2; exit 1; }
dotnet build platform/desktop -c Release -nologo -v q >/dev/null
app=platform/desktop/bin/Release/net10.0/Haymaker
[[ -x $app ]] || { echo "refresh-pictures: no program at $app" >&2; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# A screen larger than any window asked for, or the window would be shrunk to fit it.
screen=(xvfb-run -a -s "-screen 0 1600x1600x24")

# fresh: a new, empty data folder (a first run of the game)
fresh() { mktemp -d -p "$tmp" data.XXXXXX; }

# shoot SCRIPT ARGS...: plays docs/scripts/SCRIPT in a window, its screenshots going to docs/
shoot() {
  local script=$1; shift
  sed 's|^screenshot out/|screenshot docs/|' "docs/scripts/$script" > "$tmp/$script"
  echo "refresh-pictures: $script"
  "${screen[@]}" "$app" --script "$tmp/$script" "$@"
}

mkdir -p docs/screens

shoot game-arena.txt --data-dir "$(fresh)"
shoot game-back.txt --data-dir "$(fresh)"
shoot physics-demo.txt --scene physics --data-dir "$(fresh)"
shoot screens-tour.txt --scene screens --data-dir "$(fresh)"
shoot screens-fail.txt --data-dir "$(fresh)"
shoot screens-9x21.txt --size 540x1260 --data-dir "$(fresh)"
shoot screens-3x4.txt --size 720x960 --data-dir "$(fresh)"
shoot screens-video.txt --data-dir "$(fresh)"

# The sign-in calendar shows from the second start on: a first run makes the profile.
sign=$(fresh)
"$app" --headless --frames 30 --data-dir "$sign"
shoot sign-en.txt --data-dir "$sign"
sign=$(fresh)
"$app" --headless --data-dir "$sign" --script docs/scripts/sign-chinese.txt
shoot sign-cn.txt --data-dir "$sign"

# What lies in the arenas: each script begun at its big level.
mkdir -p docs/rewards
shoot rewards-chest.txt --no-ads --start 4 --data-dir "$(fresh)"
shoot rewards-snow.txt --no-ads --start 3 --data-dir "$(fresh)"
shoot rewards-slide.txt --no-ads --start 22 --data-dir "$(fresh)"

# The economy screens on a profile with some coins, a glove owned and trophies on their way.
for lang in en cn; do
  eco=$(fresh)
  "$app" --headless --frames 30 --data-dir "$eco"
  python3 docs/scripts/economy-profile.py "$eco" "$lang"
  shoot "economy-$lang.txt" --data-dir "$eco"
done

# The solver's three best arenas, each held in aim on its winning curve (drag and moment from docs/difficulty.json).
dotnet build tools/Haymaker.Bench -c Release -nologo -v q >/dev/null
bench=tools/Haymaker.Bench/bin/Release/net10.0/Haymaker.Bench
for pick in "15 1" "22 1" "25 1"; do
  read -r big arena <<<"$pick"
  read -r drag moment < <(python3 -c "import json,sys; a=[x for x in json.load(open('docs/difficulty.json'))['arenas'] if x['big']==$big and x['arena']==$arena][0]; print(a['bestDrag'], a['bestMoment'])")
  echo "refresh-pictures: the solver's arena $big-$arena"
  "${screen[@]}" "$bench" solve-picture "$big" "$arena" "$drag" "$moment" "docs/difficulty-best-$big-$arena.png"
done

shoot ads-demo.txt --scene ads --data-dir "$(fresh)"
shoot ui-demo.txt --scene ui --data-dir "$(fresh)"
shoot chars-demo.txt --scene chars --data-dir "$(fresh)"
shoot emojis.txt --scene emojis --data-dir "$(fresh)"
shoot strike-demo.txt --scene strike --data-dir "$(fresh)"
shoot props-demo.txt --scene props --data-dir "$(fresh)"
shoot drag-demo.txt --scene test --data-dir "$(fresh)"

echo "refresh-pictures: done; git status shows the pictures that changed"
