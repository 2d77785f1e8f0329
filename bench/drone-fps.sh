#!/usr/bin/env bash
# Frame time of the default scene (drone view of BlockA) under Xvfb, a few runs in a row.
#   bash bench/drone-fps.sh [runs] [extra program options, e.g. --no-batching]
# Prints each run's median frame time, fps, draw calls and triangles submitted. The machine may be shared:
# compare runs made close together.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}; shift || true
size=${SIZE:-1280x720}
dotnet build src/Atrium.Desktop -c Release -v q -nologo > /dev/null
data=$(mktemp -d)
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 ${size}x24" dotnet run --project src/Atrium.Desktop -c Release --no-build -- \
    --scene BlockA --size "$size" --frames 300 --report "$data/report.json" --data-dir "$data" "$@" > "$data/log" 2>&1 \
    || { cat "$data/log"; exit 1; }
  python3 -c "
import json,sys; r=json.load(open(sys.argv[1])); m=r['frames']['medianMs']
print(f\"median {m:.2f} ms  {1000/m:.0f} fps  p95 {r['frames']['p95Ms']:.1f} ms  draw calls {r['drawCalls']['median']}  triangles {r['triangles']['median']}\")" "$data/report.json"
done
rm -rf "$data"
