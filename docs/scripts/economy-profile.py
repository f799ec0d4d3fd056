#!/usr/bin/env python3
"""Prepares a data folder for the economy pictures: some coins and diamonds, a glove owned, two
trophies reached and one on its way, today's sign-in done, and the language (en or cn).
Run a first start headless into the folder first:
  dotnet run --project platform/desktop -c Release -- --headless --frames 30 --data-dir DIR
  python3 docs/scripts/economy-profile.py DIR en"""
import json, sys

folder, lang = sys.argv[1], sys.argv[2]
path = folder + "/store.json"
store = json.load(open(path, encoding="utf-8"))
prof = json.loads(store["Data"])
p = prof["PlayerData"]
p["language"] = 1 if lang == "cn" else 2
p["coin"], p["diamond"] = 1250, 60
p["trophyData"][4]["value"] = 1   # reach big level 2: claimable
p["trophyData"][5]["value"] = 1   # reach big level 5: on its way
p["trophyData"][0]["value"] = 2   # two in a row of three
p["skinData"][3]["get"] = True
prof["signData"]["SignToday"] = True
store["Data"] = json.dumps(prof, ensure_ascii=False, indent=4)
json.dump(store, open(path, "w", encoding="utf-8"), ensure_ascii=False, indent=2)
