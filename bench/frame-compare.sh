#!/usr/bin/env bash
# Frame times of two builds side by side on this machine: each revision is built into a folder of
# its own, then their window demos run one after the other, alternately, N times each, so a load
# that comes and goes falls on both alike. Prints each run's frame log and a summary per build.
#
#   bench/frame-compare.sh OLD_REV NEW_REV [RUNS] [FRAMES]
#
# A revision is anything git names (main, HEAD~2, a hash) or "." for the working tree as it stands.
# Extra game options go in FRAME_COMPARE_ARGS (default: --scene PlayOne --demo); the window is
# 1280x720 under Xvfb when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."

old=${1:?usage: bench/frame-compare.sh OLD_REV NEW_REV [RUNS] [FRAMES]}
new=${2:?usage: bench/frame-compare.sh OLD_REV NEW_REV [RUNS] [FRAMES]}
runs=${3:-3}
frames=${4:-1500}
read -r -a extra <<< "${FRAME_COMPARE_ARGS:---scene PlayOne --demo}"

work=$(mktemp -d /tmp/frame-compare.XXXXXX)
trap 'rm -rf "$work"' EXIT

build() { # rev folder
  local rev=$1 dir=$2
  mkdir -p "$dir"
  if [ "$rev" = "." ]; then
    git ls-files -co --exclude-standard -z | tar --null -cf - -T - | tar -xf - -C "$dir"
  else
    git archive "$rev" | tar -xf - -C "$dir"
  fi
  dotnet build -c Release "$dir/src/TruckDelivery.Desktop" -v q -nologo > "$dir.build.log" 2>&1 \
    || { echo "build of $rev failed:"; tail -20 "$dir.build.log"; exit 1; }
  echo "built $rev"
}

build "$old" "$work/old"
build "$new" "$work/new"

play() { # name -> prints the frame log lines
  local dir=$work/$1 saves=$work/saves-$1
  rm -rf "$saves"
  local cmd=(dotnet "$dir/src/TruckDelivery.Desktop/bin/Release/net10.0/TruckDelivery.dll"
    --save-dir "$saves" --frames "$frames" "${extra[@]}")
  if [ -z "${DISPLAY:-}" ]; then cmd=(xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"); fi
  "${cmd[@]}" 2>&1 | grep -E '^(frame times|frame split|render passes|3D picture scale|processor time)' || true
}

for i in $(seq 1 "$runs"); do
  for side in old new; do
    echo "--- $side ($([ $side = old ] && echo "$old" || echo "$new")), run $i (load $(cut -d' ' -f1 /proc/loadavg))"
    play "$side" | tee -a "$work/$side.log"
  done
done

mid() { sort -n | awk '{ v[NR] = $1 } END { if (NR) printf "%.2f", v[int((NR + 1) / 2)]; else printf "-" }'; }
summary() { # side label
  local log=$work/$1.log
  local median p99 scale
  median=$(grep '^frame times' "$log" | sed -E 's/.*median ([0-9.]+) ms.*/\1/' | mid)
  p99=$(grep '^frame times' "$log" | sed -E 's/.*p99 ([0-9.]+) ms.*/\1/' | mid)
  scale=$(grep '^3D picture scale' "$log" | sed -E 's/.*\(mean\): ([0-9.]+) of.*/\1/' | mid)
  echo "$2: middle of $(grep -c '^frame times' "$log") runs: frame median $median ms, p99 $p99 ms, picture scale $scale"
}
echo "=== summary"
summary old "old $old"
summary new "new $new"
