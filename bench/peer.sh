#!/usr/bin/env bash
# Quorvel's frame rate beside Neverball's (Debian's `neverball`, a ball-through-maze game) on this
# machine's OpenGL, counted by Mesa's own frame counter (GALLIUM_HUD=fps, dumped to a file, one
# line a presented frame), so that both programs are measured by the same hand.
#
# In interleaved rounds, at 1280×720 and 1920×1080: an empty window of the game's own kind, the
# menu, level0, the heaviest level, the random maze (hard, a fixed seed), and the peer's title
# screen and its maze level. Each run lasts RUN_SECONDS; the first SKIP_SECONDS (start-up, a
# level's opening flight over its maze, the peer's "ready, set, go") are left out. In Quorvel's
# levels the built-in player walks the maze by swipes, so the low camera looks along the corridors
# as a player's does, not into the wall at the start. Each figure is the median over the rounds.
#
# Prints `fps LEVEL WxH: X` for each, `fps vs peer LEVEL WxH: X` for each of Quorvel's (the menu
# against the peer's title, the rest against its maze level) and `fps vs peer, worst level: X` last,
# the lowest of the levels' ratios at both sizes.
#
# Environment: ROUNDS (3), RUN_SECONDS (14), SKIP_SECONDS (6), HEAVIEST (level3_v2),
# SIZES ("1280x720 1920x1080"), PEER_LEVEL (map-easy/maze.sol), QUORVEL_BIN (a built program;
# by default the Release build of src/Quorvel.Desktop, made here).
set -euo pipefail

here="$(cd "$(dirname "$0")/.." && pwd)"
ROUNDS="${ROUNDS:-3}"
RUN_SECONDS="${RUN_SECONDS:-14}"
SKIP_SECONDS="${SKIP_SECONDS:-6}"
HEAVIEST="${HEAVIEST:-level3_v2}"
SIZES="${SIZES:-1280x720 1920x1080}"
PEER_LEVEL="${PEER_LEVEL:-map-easy/maze.sol}"
PEER=/usr/games/neverball

if [ ! -x "$PEER" ]; then
    echo "installing the peer (neverball) from Debian's packages"
    if [ "$(id -u)" = 0 ]; then apt-get install -y neverball >/dev/null; else sudo apt-get install -y neverball >/dev/null; fi
fi
command -v Xvfb >/dev/null || { echo "Xvfb is needed (apt-get install xvfb)"; exit 2; }

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${QUORVEL_BIN:-}" ]; then
    echo "building Quorvel (Release)"
    dotnet build -c Release "$here/src/Quorvel.Desktop" -v q -nologo >/dev/null
    dotnet build -c Release "$here/bench/Quorvel.Bench" -v q -nologo >/dev/null
    QUORVEL_BIN="$here/src/Quorvel.Desktop/bin/Release/net10.0/Quorvel"
fi
BENCH_DLL="$here/bench/Quorvel.Bench/bin/Release/net10.0/Quorvel.Bench.dll"

# A display of our own, large enough for the biggest window.
exec 3> "$work/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"
exec 3>&-

# Both programs uncapped, without waiting for the vertical blank.
export vblank_mode=0
mkdir -p "$work/data"
printf '{ "format": 1, "vsync": false, "frameRateCap": 0 }\n' > "$work/data/options.json"

peer_home() { # WxH: a home of the peer's own with its window at that size
    local home="$work/peer-$1"
    mkdir -p "$home/.neverball"
    printf 'fullscreen 0\nwidth %s\nheight %s\nvsync 0\n' "${1%x*}" "${1#*x}" > "$home/.neverball/neverballrc"
    echo "$home"
}

# Runs a command for RUN_SECONDS with Mesa's counter and prints the frame rate after SKIP_SECONDS.
counted() {
    local dir
    dir="$(mktemp -d "$work/hud.XXXX")"
    GALLIUM_HUD=fps GALLIUM_HUD_DUMP_DIR="$dir" GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=0 \
        timeout -s TERM -k 5 "$RUN_SECONDS" "$@" >"$dir/out.log" 2>&1 || true
    # Each line is one frame's rate: its time is 1/rate. Count the frames after the skip.
    awk -v skip="$SKIP_SECONDS" '$1 > 0 { t += 1 / $1; if (t > skip) { n++; s += 1 / $1 } }
        END { if (s > 0) printf "%.1f\n", n / s; else print "0" }' "$dir/fps" 2>/dev/null || echo 0
}

measure() { # NAME WxH → fps
    local name="$1" size="$2"
    case "$name" in
        bare) counted dotnet "$BENCH_DLL" --bare-window "$RUN_SECONDS" "$size" ;;
        peer-title) HOME="$(peer_home "$size")" counted "$PEER" ;;
        peer-maze) HOME="$(peer_home "$size")" counted "$PEER" -l "$PEER_LEVEL" ;;
        menu) counted "$QUORVEL_BIN" --data-dir "$work/data" --size "$size" --scene menu ;;
        random) counted "$QUORVEL_BIN" --data-dir "$work/data" --size "$size" --scene level_random --difficulty hard --seed 1 --autoplay --controls swipe ;;
        *) counted "$QUORVEL_BIN" --data-dir "$work/data" --size "$size" --scene "$name" --autoplay --controls swipe ;;
    esac
}

ours=(bare menu level0 "$HEAVIEST" random)
peers=(peer-title peer-maze)
declare -A runs
for round in $(seq "$ROUNDS"); do
    for size in $SIZES; do
        # Interleaved: the peer's runs between ours, so a busy spell weighs on both.
        for name in bare peer-title menu level0 peer-maze "$HEAVIEST" random; do
            fps="$(measure "$name" "$size")"
            # A run that showed no frame after the skip (a start slower than the skip) is left out.
            if [ "$fps" != 0 ]; then runs["$name $size"]+="$fps "; fi
            echo "round $round $name $size: $fps fps" >&2
        done
    done
done

median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f\n", a / b; else print "0" }'; }

worst=""
for size in $SIZES; do
    for name in "${ours[@]}" "${peers[@]}"; do
        echo "fps $name $size: $(echo "${runs["$name $size"]}" | median) (runs: ${runs["$name $size"]% })"
    done
    title="$(echo "${runs["peer-title $size"]}" | median)"
    maze="$(echo "${runs["peer-maze $size"]}" | median)"
    for name in "${ours[@]}"; do
        mine="$(echo "${runs["$name $size"]}" | median)"
        if [ "$name" = menu ]; then r="$(ratio "$mine" "$title")"; else r="$(ratio "$mine" "$maze")"; fi
        echo "fps vs peer $name $size: $r"
        case "$name" in bare | menu) ;; *) worst="$(printf '%s\n%s\n' "$worst" "$r" | grep -v '^$' | sort -g | head -n1)" ;; esac
    done
done
echo "fps vs peer, worst level: $worst"
