#!/bin/bash
# Makes the README's pictures with the game's own --screenshot, in a virtual display.
# Run from the repository root: tools/take_screenshots.sh   (needs xvfb-run; builds the game first)
# Each picture starts from a save at a story step, in a data folder of its own under a temporary folder,
# at the high graphic quality a hardware GPU starts with (a software GPU would start at the low one).
set -euo pipefail
dotnet build src/Ostravel -warnaserror -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p docs

shoot() { # name scene step frames
    local dir="$work/$1"
    mkdir -p "$dir"
    printf '{"gamedata1": {"string": "{\\"poin\\":0,\\"nickname\\":\\"\\",\\"playerid\\":\\"1\\",\\"currentscene\\":\\"Scene\\",\\"currentaction\\":\\"%s\\"}"}, "GameLanguage": {"string": "en"}}\n' "$3" > "$dir/prefs.json"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Ostravel -- \
        --content content --scene "$2" --frames "$4" --services off --data-dir "$dir" --seed 1 --set settings.HighQuality=1 \
        --screenshot "docs/$1.png" >"$dir/out.txt" 2>&1 || { cat "$dir/out.txt"; exit 1; }
    echo "docs/$1.png"
}

shoot menu Menu a1 150
shoot island Scene a1 200
shoot sharks Scene a8 260
shoot monster Scene a10 900
shoot ending TheEnd a1 70
