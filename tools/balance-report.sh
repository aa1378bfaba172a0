#!/usr/bin/env bash
# Retakes the balance report of the shipped content in docs/balance/ (balance.json, balance.md and
# the plots). Run it after changing anything in content/ or the rules, and commit the report with
# the change: CI retakes it with the same arguments and fails when a figure moved.
#
#   tools/balance-report.sh            the shipped report (the default seeds, every level)
#   tools/balance-report.sh --check    retake it in a scratch folder and compare with docs/balance/balance.json
#
# Other arguments go to the report (for example --seeds 101..200) and write to docs/balance/.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Bowline.Balance -v quiet -nologo >/dev/null
tool=src/Bowline.Balance/bin/Release/net10.0/bowline-balance
if [ "${1:-}" = --check ]; then
    scratch=$(mktemp -d)
    trap 'rm -rf "$scratch"' EXIT
    "$tool" "$scratch" --content content --check docs/balance/balance.json
    exit
fi
out=docs/balance
rm -rf "$out"
"$tool" "$out" --content content "$@"
