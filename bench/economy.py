#!/usr/bin/env python3
"""The economy as a player climbs it: headless autopilot runs over seeds, as a novice and as the expert.

    python3 bench/economy.py [--seeds 20] [--jobs 4] [--out DIR]

Builds the game in Release once, plays one distance run per seed and driver in a fresh data folder, and prints
the per-seed table and the medians as Markdown. The climb is counted over the novice's runs in seed order: the
first upgrade is the run after which its coins pay the cheapest upgrade, the first car the run after which the
welcome purse and its coins pay the cheapest car to buy.
"""
import argparse, concurrent.futures, json, os, statistics, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PURSE = 1000


def run(binary, seed, driver, out):
    data = tempfile.mkdtemp(prefix=f"kerbline-econ-{driver}-{seed}-")
    report = os.path.join(out, f"{driver}-{seed}.json")
    subprocess.run([binary, "--headless", "--offline", "--autopilot", "--driver", driver, "--seed", str(seed),
                    "--report", report, "--data-dir", data], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    with open(report) as f:
        return json.load(f)


def prices():
    with open(os.path.join(ROOT, "src/Kerbline/Data/vehicles.json")) as f:
        vehicles = json.load(f)["vehiclesData"]
    first = next(v for v in vehicles if v.get("unlocked"))
    upgrade = min(p["tiers"][1]["upgradePrice"] for p in first["vehicleProperties"] if len(p["tiers"]) > 1)
    car = min(v["price"] for v in vehicles if not v.get("unlocked"))
    return upgrade, car


def climb(coins, upgrade, car):
    total, first_upgrade, first_car = 0, None, None
    for i, c in enumerate(coins, 1):
        total += c
        if first_upgrade is None and total >= upgrade: first_upgrade = i
        if first_car is None and PURSE + total >= car: first_car = i
    return first_upgrade, first_car


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", type=int, default=20)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--out", default=tempfile.mkdtemp(prefix="kerbline-econ-"))
    ap.add_argument("--novice-only", action="store_true", help="only the novice's runs (for tuning)")
    a = ap.parse_args()
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/Kerbline.Desktop"), "-c", "Release", "-v", "q", "-nologo"],
                   check=True, stdout=subprocess.DEVNULL)
    binary = os.path.join(ROOT, "src/Kerbline.Desktop/bin/Release/net10.0/Kerbline.Desktop")
    seeds = range(1, a.seeds + 1)
    drivers = ("novice",) if a.novice_only else ("novice", "expert")
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        jobs = {(d, s): pool.submit(run, binary, s, d, a.out) for d in drivers for s in seeds}
        reports = {k: j.result() for k, j in jobs.items()}
    upgrade, car = prices()

    if a.novice_only:
        for s in seeds:
            n = reports[("novice", s)]
            print(s, f"{n['gameSeconds']:.1f}s {n['distance']:.0f}m {n['coins']}c cans {n['fuelCans']}/{n['fuelCansMissed']} crashes {n['crashes']}")
        rs = [reports[("novice", s)] for s in seeds]
        print("median s", statistics.median(r['gameSeconds'] for r in rs), "coins", statistics.median(r['coins'] for r in rs),
              "missed", sum(r['fuelCansMissed'] for r in rs) / max(1, sum(r['fuelCansMissed'] + r['fuelCans'] for r in rs)))
        return
    print("| seed | novice s | novice m | novice coins | cans taken / missed | expert s | expert m | expert coins |")
    print("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |")
    for s in seeds:
        n, e = reports[("novice", s)], reports[("expert", s)]
        print(f"| {s} | {n['gameSeconds']:.1f} | {n['distance']:.0f} | {n['coins']} | {n['fuelCans']} / {n['fuelCansMissed']} "
              f"| {e['gameSeconds']:.1f} | {e['distance']:.0f} | {e['coins']} |")
    print()
    print("| driver | median s | longest s | median m | median coins | cans taken / missed (all runs) |")
    print("| --- | ---: | ---: | ---: | ---: | ---: |")
    for d in drivers:
        rs = [reports[(d, s)] for s in seeds]
        taken, missed = sum(r["fuelCans"] for r in rs), sum(r["fuelCansMissed"] for r in rs)
        print(f"| {d} | {statistics.median(r['gameSeconds'] for r in rs):.1f} | {max(r['gameSeconds'] for r in rs):.1f} "
              f"| {statistics.median(r['distance'] for r in rs):.0f} | {statistics.median(r['coins'] for r in rs):.0f} "
              f"| {taken} / {missed} ({missed / max(1, taken + missed):.0%} missed) |")
    coins = [reports[("novice", s)]["coins"] for s in seeds]
    up, first_car = climb(coins, upgrade, car)
    median = statistics.median(coins)
    print()
    print(f"Novice climb, runs in seed order: first upgrade ({upgrade} coins) after run {up}, first car ({car} coins, "
          f"{PURSE} of them the welcome purse) after run {first_car}; at the median {median:.0f} coins a run: "
          f"{-(-upgrade // median):.0f} and {-(-(car - PURSE) // median):.0f} runs.")


if __name__ == "__main__":
    sys.exit(main())
