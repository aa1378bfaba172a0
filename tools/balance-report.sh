#!/usr/bin/env bash
# Retakes the balance report of the shipped content: docs/balance.md, with its plots and
# balance.json in docs/balance/. Run it after changing anything in content/.
# Extra arguments go to the report (for example --seeds 9).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Bowline.Balance -v quiet -nologo >/dev/null
out=docs/balance
rm -rf "$out"
src/Bowline.Balance/bin/Release/net10.0/bowline-balance "$out" --content content "$@"
# The page lives one folder up from its plots.
sed 's|](\([a-z]*\.png\))|](balance/\1)|' "$out/balance.md" > docs/balance.md
rm "$out/balance.md"
