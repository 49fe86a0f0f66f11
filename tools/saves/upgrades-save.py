#!/usr/bin/env python3
"""Writes the saved progress the upgrade walkthrough and the purchase kill loop start from.

usage: tools/saves/upgrades-save.py DATA_DIR [GOLD=300000]

A set-up player (table 1, cue 1, room 2) who has seen the map, holds GOLD gold and four cups won
elsewhere (stages 2 to 5), has no stage won yet and has the upgrades revealed: winning stage 1 with
every combo brings the fifth cup and with it the second cue.
"""
import json, os, sqlite3, sys

data = sys.argv[1]
gold = int(sys.argv[2]) if len(sys.argv) > 2 else 300000
os.makedirs(data, exist_ok=True)
player = {
    "PlayerID": 20261226, "Init": True, "HP": 7, "Gold": gold, "RegretBall": 1,
    "NowCueID": 1, "NowTableID": 1, "NowFieldID": 2,
    "HaveCueSet": [1], "HaveTableSet": [1], "BuyTableSet": [1], "HaveFieldSet": [2],
    "CupSet": [2, 3, 4, 5], "GuideStepSet": [10], "OpenUISet": [70],
}
db = sqlite3.connect(os.path.join(data, "baize.db"))
db.execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)")
db.execute("INSERT OR REPLACE INTO kv VALUES ('PlayerData_1.0', ?)", (json.dumps(player, separators=(",", ":")),))
db.commit()
db.close()
