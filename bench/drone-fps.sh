#!/usr/bin/env bash
# Frame times of the building scene under Xvfb: each round runs today's default (the drone view
# of BlockA at 1280x720, the rasterizer on all threads, the scene built at once) and, right
# after it, each of the other cases, and prints every case's ratio to the default of its own
# round, so a machine shared with other builds still gives comparable figures. The start (process start to the end of the first
# frame), the first frame alone and the peak memory come from the default's runs.
#   bash bench/drone-fps.sh [rounds] [extra program options, e.g. --no-batching]
#   CASES="1080p 1080p-4threads 720p-4threads walk plan map lifted loader" bash bench/drone-fps.sh 5
# "loader" starts as the program does, through the loading screen, for the start to the building's first frame.
# Environment: CASES (which cases; the default runs in every round regardless), FRAMES (300),
# BIN (a folder with another build's Atrium.Desktop.dll, e.g. to compare with an older commit),
# BASE (a folder with a build to compare with: each case runs on it right before it runs on BIN,
# and a last column gives the median of those per-run ratios; this machine's speed drifts by up
# to a half within minutes, so builds are compared only run by run).
# "cpu ms" is the processor time of all the program's threads per frame (the rasterizer's among
# them): on a busy machine it moves less than the frame time.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}; shift || true
cases=${CASES:-1080p 1080p-4threads walk}
frames=${FRAMES:-300}
if [ -z "${BIN:-}" ]; then
  dotnet build src/Atrium.Desktop -c Release -v q -nologo > /dev/null
  BIN=src/Atrium.Desktop/bin/Release/net10.0
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# run NAME [BUILD [RESULTS]]: one run of a case; appends "name median_ms start_ms first_ms peak_mb ..." to the results.
run() {
  local name=$1 bin=${2:-$BIN} results=${3:-$work/results} size=1280x720 threads="" script="" scene=(--scene BlockA)
  case "$name" in
    default) ;;
    loader) scene=() ;;
    1080p) size=1920x1080 ;;
    1080p-4threads) size=1920x1080; threads=4 ;;
    720p-4threads) threads=4 ;;
    walk|plan|map|lifted) script=bench/views/$name.txt ;;
    *) echo "no case \"$name\"" >&2; exit 2 ;;
  esac
  local data="$work/data-$name" args=()
  rm -rf "$data"; mkdir -p "$data"
  local n=$frames
  # Scripted views get twice the frames, so most of them are in the view the script ends in.
  [ -n "$script" ] && { args+=(--input-script "$script" --fixed-dt 0.016667); n=$((frames * 2)); }
  env ${threads:+LP_NUM_THREADS=$threads} xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$bin/Atrium.Desktop.dll" \
    "${scene[@]}" --size "$size" --frames "$n" --report "$data/report.json" --data-dir "$data" "${args[@]}" "${EXTRA[@]}" \
    > "$data/log" 2>&1 || { cat "$data/log"; exit 1; }
  python3 -c "
import json,sys; r=json.load(open(sys.argv[1]))
print(sys.argv[2], r['frames']['medianMs'], r.get('startMs', 0), r['frames'].get('firstMs', 0), r.get('peakMemoryMb', 0), r['drawCalls']['median'], r['triangles']['median'], r['frames'].get('cpuMs', 0))" \
    "$data/report.json" "$name" >> "$results"
}

# measure NAME: the case on BASE (when given), then on BIN.
measure() {
  if [ -n "${BASE:-}" ]; then run "$1" "$BASE" "$work/base"; fi
  run "$1"
}

EXTRA=("$@")
for i in $(seq "$rounds"); do
  echo "round $i" >> "$work/results"
  echo "round $i" >> "$work/base"
  measure default
  for c in $cases; do [ "$c" = default ] || measure "$c"; done
done

python3 - "$work/results" "$work/base" <<'EOF'
import sys, statistics
def read(path):
    rounds, cur = [], None
    for line in open(path):
        f = line.split()
        if f[0] == "round":
            cur = {}; rounds.append(cur); continue
        cur[f[0]] = dict(ms=float(f[1]), start=float(f[2]), first=float(f[3]), peak=float(f[4]), calls=f[5], tris=f[6], cpu=float(f[7]) if len(f) > 7 else 0.0)
    return rounds
rounds = read(sys.argv[1])
base = [r for r in read(sys.argv[2]) if r]
names = [n for n in rounds[0]]
def to_base(n):
    if not base: return ""
    r = [a[n]["ms"] / b[n]["ms"] for a, b in zip(rounds, base)]
    return f"   {statistics.median(r):5.2f} ({min(r):.2f}-{max(r):.2f})"
print(f"{'case':16} {'median ms (each round)':34} {'fps':>6} {'ratio to default':>22}  {'cpu ms':>7}  draws  triangles" + ("   to base (range)" if base else ""))
for n in names:
    ms = [r[n]["ms"] for r in rounds]
    ratios = [r[n]["ms"] / r["default"]["ms"] for r in rounds]
    m = statistics.median(ms)
    cpu = statistics.median(r[n]["cpu"] for r in rounds)
    print(f"{n:16} {' '.join(f'{v:6.2f}' for v in ms):34} {1000/m:6.0f} "
          f"{statistics.median(ratios):6.2f} ({min(ratios):.2f}-{max(ratios):.2f})  {cpu:7.1f}  {rounds[0][n]['calls']:>5}  {rounds[0][n]['tris']:>9}" + to_base(n))
def starts(runs):
    d = [r["default"] for r in runs]
    def span(key):
        v = [x[key] for x in d]
        return f"median {statistics.median(v):.0f} ({min(v):.0f}-{max(v):.0f})"
    return f"start to first frame ms: {span('start')}; first frame alone ms: {span('first')}; peak memory MB: {span('peak')}"
print(starts(rounds))
if base:
    print("base: " + starts(base))
if "loader" in names:
    v = [r["loader"]["start"] for r in rounds]
    print(f"start through the loading screen to the building's first frame ms: median {statistics.median(v):.0f} ({min(v):.0f}-{max(v):.0f})")
EOF
