#!/usr/bin/env python3
"""Writes unit-status-goldens.tsv: unit stats computed independently, in C single precision, from the
fixture master tables, for a spread of inputs. Run once from anywhere; needs python3 and gcc:

    python3 tests/Vorn.Game.Tests/Data/Stats/unit_status_goldens.py

The arithmetic is plain C float (SSE, no contraction), in the order the calculator uses: each rate sum,
product and division rounded to single precision, ceil/floor to int.
"""
import json, os, random, subprocess, tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", "..", ".."))
MASTER = os.path.join(ROOT, "fixtures", "master")


def records(table):
    with open(os.path.join(MASTER, table + ".json"), encoding="utf-8") as f:
        return json.load(f)["records"]


def flit(x):
    return repr(float(x)) + "f"


settings = {r["key"]: int(r["value"]) for r in records("Setting")}
units = records("Unit")
exp = records("UnitExp")
rank = records("UnitRankPromoteGrowth")
llb = records("UnitLevelLimitbreakGrowth")
rare = records("UnitRareAwakenGrowth")
trust = sorted(records("UnitTrustGrowth"), key=lambda r: r["trust_upper_limit"])
cost = records("UnitPhantasmCost")

c = ["#include <math.h>", "#include <stdio.h>", ""]
c.append("static const int UNITS = %d;" % len(units))
c.append("static const int unit_id[] = {%s};" % ",".join(str(u["id"]) for u in units))
c.append("static const int unit_exp[] = {%s};" % ",".join(str(u["exp_id"]) for u in units))
c.append("static const int unit_base[][6] = {%s};" % ",".join(
    "{%d,%d,%d,%d,%d,%d}" % (u["life_point"], u["yang_attack"], u["yang_defense"], u["yin_attack"], u["yin_defense"], u["speed"]) for u in units))
maxexp = max(r["exp_id"] for r in exp)
maxlv = max(r["level"] for r in exp)
c.append("static float exp_growth[%d][%d];" % (maxexp + 1, maxlv + 1))
c.append("static float exp_spec[%d][%d];" % (maxexp + 1, maxlv + 1))
c.append("static int exp_last[%d];" % (maxexp + 1))
c.append("static void init_exp(void) {")
for r in exp:
    c.append("  exp_growth[%d][%d] = %s; exp_spec[%d][%d] = %s;" % (r["exp_id"], r["level"], flit(r["growth_rate"]), r["exp_id"], r["level"], flit(r["spec_actualize_limit_rate"])))
    c.append("  if (%d > exp_last[%d]) exp_last[%d] = %d;" % (r["level"], r["exp_id"], r["exp_id"], r["level"]))
c.append("}")
c.append("static float rank_growth[16], rank_slot[16];")
c.append("static float llb_growth[16]; static int llb_max[16];")
c.append("static float rare_growth[16];")
c.append("static int cost_of[16][16];")
c.append("static const int TRUSTS = %d;" % len(trust))
c.append("static const int trust_upper[] = {%s};" % ",".join(str(r["trust_upper_limit"]) for r in trust))
c.append("static const float trust_growth[] = {%s};" % ",".join(flit(r["growth_rate"]) for r in trust))
c.append("static void init_tables(void) {")
for r in rank:
    c.append("  rank_growth[%d] = %s; rank_slot[%d] = %s;" % (r["rank"], flit(r["growth_rate"]), r["rank"], flit(r["slot_set_add_growth_rate"])))
for r in llb:
    c.append("  llb_growth[%d] = %s; llb_max[%d] = %d;" % (r["level_limitbreak"], flit(r["growth_rate"]), r["level_limitbreak"], r["level_max"]))
for r in rare:
    c.append("  rare_growth[%d] = %s;" % (r["rare"], flit(r["growth_rate"])))
for r in cost:
    c.append("  cost_of[%d][%d] = %d;" % (r["rare"], r["level_limitbreak"], r["phantasm_cost"]))
c.append("}")
c.append("""
static int ceil_i(float x) { return (int)ceilf(x); }

static void one(int u, int level, int lb, int rk, int rr, int tr, const int add[6], const int slot[6]) {
  const int *b = unit_base[u];
  int e = unit_exp[u];
  int initial[6]; float range[6]; int lmcap[6];
  initial[0] = ceil_i((float)(b[0] - %(L1)d) / (float)%(L2)d) + %(L3)d;
  for (int i = 1; i < 6; i++) initial[i] = ceil_i((float)(b[i] - %(S1)d) / (float)%(S2)d) + %(S3)d;
  for (int i = 0; i < 6; i++) range[i] = (float)(b[i] - initial[i]);
  float lmr = exp_spec[e][exp_last[e]];
  for (int i = 0; i < 6; i++) lmcap[i] = ceil_i(lmr * range[i] / 100.0f);
  float A = exp_growth[e][level], caprate = exp_spec[e][level];
  float B = rank_growth[rk], srate = rank_slot[rk];
  float C = llb_growth[lb], D = rare_growth[rr], E = 0.0f;
  for (int t = 0; t < TRUSTS; t++) if (trust_upper[t] >= tr) { E = trust_growth[t]; break; }
  float total = A + B; total = total + C; total = total + D; total = total + E; total = total + lmr;
  int stat[6], cap[6];
  for (int i = 0; i < 6; i++) {
    float rate = total + (slot[i] ? srate : 0.0f);
    float grown = rate * range[i]; grown = grown / 100.0f;
    stat[i] = add[i] - lmcap[i] + initial[i] + ceil_i(grown);
    float c = caprate * range[i]; c = c / 100.0f;
    cap[i] = ceil_i(c);
  }
  int power = (int)floorf((float)stat[0] / (float)%(P)d) + stat[1] + stat[2] + stat[3] + stat[4] + stat[5];
  printf("%%d\\t%%d\\t%%d\\t%%d\\t%%d\\t%%d", unit_id[u], level, lb, rk, rr, tr);
  for (int i = 0; i < 6; i++) printf("\\t%%d", add[i]);
  for (int i = 0; i < 6; i++) printf("\\t%%d", slot[i]);
  for (int i = 0; i < 6; i++) printf("\\t%%d", stat[i]);
  printf("\\t%%d\\t%%d\\t%%d", power, cost_of[rr][lb], llb_max[lb]);
  for (int i = 0; i < 6; i++) printf("\\t%%d", cap[i]);
  printf("\\n");
}
""" % dict(L1=settings["UNIT_LIFE_POINT_CALC_VALUE_1"], L2=settings["UNIT_LIFE_POINT_CALC_VALUE_2"], L3=settings["UNIT_LIFE_POINT_CALC_VALUE_3"],
           S1=settings["UNIT_STATUS_CALC_VALUE_1"], S2=settings["UNIT_STATUS_CALC_VALUE_2"], S3=settings["UNIT_STATUS_CALC_VALUE_3"],
           P=settings["LIFE_POINT_POWER_CALC_VALUE"]))

rng = random.Random(20261227)
ranks = [r["rank"] for r in rank]
llbs = [r["level_limitbreak"] for r in llb]
rares = [r["rare"] for r in rare]
cases = []
for u in range(len(units)):
    for level in (1, maxlv):
        cases.append((u, level, 0, ranks[0], rares[0], 0, [0] * 6, [0] * 6))
for _ in range(240):
    u = rng.randrange(len(units))
    add = [rng.choice((0, 0, 0, rng.randrange(1, 400))) for _ in range(6)]
    slot = [rng.choice((0, 0, 1)) for _ in range(6)]
    tr = rng.choice((0, 1, 100, 101, 499, 500, 501, 1000, 2999, 9000, rng.randrange(0, 9001)))
    cases.append((u, rng.randrange(1, maxlv + 1), rng.choice(llbs), rng.choice(ranks), rng.choice(rares), tr, add, slot))

c.append("""int main(void) {
  init_exp(); init_tables();
  int u, level, lb, rk, rr, tr, a[6], sl[6];
  while (scanf("%d %d %d %d %d %d %d %d %d %d %d %d %d %d %d %d %d %d", &u, &level, &lb, &rk, &rr, &tr,
               &a[0], &a[1], &a[2], &a[3], &a[4], &a[5], &sl[0], &sl[1], &sl[2], &sl[3], &sl[4], &sl[5]) == 18)
    one(u, level, lb, rk, rr, tr, a, sl);
  return 0;
}""")


def case_line(case):
    u, level, lb, rk, rr, tr, add, slot = case
    return " ".join(map(str, [u, level, lb, rk, rr, tr] + add + slot))


def run(source, cases):
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "goldens.c")
        exe = os.path.join(tmp, "goldens")
        with open(src, "w") as f:
            f.write(source)
        subprocess.check_call(["gcc", "-std=c99", "-O0", "-ffp-contract=off", "-mfpmath=sse", "-o", exe, src, "-lm"])
        return subprocess.run([exe], input="\n".join(map(case_line, cases)) + "\n", text=True,
                              capture_output=True, check=True).stdout.splitlines()


single = "\n".join(c) + "\n"
# The same program in double precision: inputs where the two disagree are the ones that show the
# calculator really rounds every step to single precision, so every one of them joins the goldens.
double = "#define float double\n#define ceilf ceil\n#define floorf floor\n" + single
grid = [(u, level, lb, rk, rr, tr, [0] * 6, slot)
        for u in range(len(units)) for level in range(1, maxlv + 1) for lb in llbs for rk in ranks for rr in rares
        for tr in (0, 500, 9000) for slot in ([0] * 6, [1] * 6)]
sensitive = [case for case, a, b in zip(grid, run(single, grid), run(double, grid)) if a != b]
rng.shuffle(sensitive)
cases += sensitive[:80]
out = "\n".join(run(single, cases)) + "\n"

header = "\t".join(["unit", "level", "limitbreak", "rank", "rare", "trust"] + ["add%d" % i for i in range(1, 7)]
                   + ["slot%d" % i for i in range(1, 7)] + ["life_point", "yang_attack", "yang_defense", "yin_attack", "yin_defense", "speed",
                                                            "power", "cost", "level_max"] + ["cap%d" % i for i in range(1, 7)])
with open(os.path.join(HERE, "unit-status-goldens.tsv"), "w") as f:
    f.write(header + "\n" + out)
print("wrote", len(out.splitlines()), "cases,", min(80, len(sensitive)), "of", len(sensitive), "that single and double precision tell apart")
