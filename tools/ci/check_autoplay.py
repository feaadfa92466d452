#!/usr/bin/env python3
"""Checks a bot run from a fresh save: the levels it won, the stored level, and that the report, the trace and
the save agree about the coins: the wallet holds what the trace credited less what it says the upgrades cost,
and the report counts the same coins, credits and purchases."""
import json
import sys

report_path, trace_path, save_path, expected_level = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
report = json.loads([l for l in open(report_path) if l.startswith("{")][-1])
events = [json.loads(l) for l in open(trace_path)]
save = json.load(open(save_path))
credited = [e for e in events if e["event"] == "coinCredited"]
bought = [e for e in events if e["event"] == "upgradeBought"]
problems = []
if report["levelsCompleted"] < expected_level - 1:
    problems.append(f"won {report['levelsCompleted']} levels, expected {expected_level - 1}")
stored = save["ints"].get("KEY_INT_HighestLevelReached")
if stored != expected_level:
    problems.append(f"stored level {stored}, expected {expected_level}")
wallet = save["ints"].get("KEY_INT_CoinCount", 0)
gained = sum(e["multiplier"] for e in credited)
spent = sum(e["cost"] for e in bought)
if wallet != report["coinCount"] or wallet != gained - spent:
    problems.append(f"wallet {wallet}, report {report['coinCount']}, trace credited {gained} and spent {spent}")
if report["coinsCollected"] != len(credited) or report["coinsCredited"] != gained:
    problems.append(f"report collected {report['coinsCollected']} coins worth {report['coinsCredited']}, "
                    f"trace {len(credited)} worth {gained}")
if report.get("coinsSpent", 0) != spent or report.get("upgradesBought", 0) != len(bought):
    problems.append(f"report spent {report.get('coinsSpent')} on {report.get('upgradesBought')} upgrades, trace {spent} on {len(bought)}")
if not any(e["event"] == "push" for e in events):
    problems.append("the trace holds no push")
if problems:
    print("autoplay check failed: " + "; ".join(problems))
    sys.exit(1)
print(f"autoplay check: {report['levelsCompleted']} levels won, level {stored} stored, {gained} coins credited, "
      f"{spent} spent on {len(bought)} upgrades, {wallet} kept")
