using System.Collections;
using Applet;

namespace Battle;

/// <summary>The battle phase of what acts at the start of a wave: the last wave's music and the units' wave characteristics.</summary>
public class WaveSkillPhase : WavePhase
{
    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        if (BattleBehaviour.battleRecord is { } record && record.wave_count == BattleBehaviour.waveCount && record.last_wave_bgm != 0)
            SoundSystem.This().PlayBGM(record.last_wave_bgm, true);
        PlayerUnit.CheckRapidCharacteristics(battle.battleBank);
        yield return null;
    }
}
