using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>The battle phase that loads the stage's background and starts the battle music.</summary>
public class LoadBGPhase : Phase
{
    public const string BG_PATH = AssetDownloader.BATTLE_BG_PATH;
    public static readonly Vector3 BG_SCALE = new(1.589f, 1.542f, 1f);

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var record = BattleBehaviour.battleRecord;
        var background = record?.background ?? "";
        if (record is { bgm: not 0 })
            SoundSystem.This().PlayBGM(record.bgm, true);
        var bgNode = battle.battleBank.bgNode;
        if (bgNode != null && !bgNode.Owner.IsDestroyed)
        {
            yield return LoadBackground(background, bgNode.Owner, _ =>
            {
                if (battle.comicBehaviour?.bgSprite is { } story)
                    story.Sprite = null;
            });
        }
        else if (SafeName.Check(background, "battle background"))
        {
            Log.Warning("LoadBGPhase: no background node for " + background + "; the field's backdrop shows");
        }
        yield return null;
    }

    /// <summary>
    /// Makes the named battle background under the parent at the battle's scale and hands it on; nothing (after a
    /// log line) when the name is not a plain folder name or its template cannot be had.
    /// </summary>
    public static IEnumerator LoadBackground(string background, SceneObject parent, Action<SceneObject> made)
    {
        // The name comes from master data: it may only name a folder of the background root.
        if (!SafeName.Check(background, "battle background"))
            yield break;
        var path = string.Format(CultureInfo.InvariantCulture, BG_PATH, background);
        BattleBGTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null || parent.IsDestroyed)
        {
            Log.Warning("LoadBGPhase: no background at " + path + "; the field's backdrop shows");
            yield break;
        }
        var bg = SceneObject.Instantiate(template, parent);
        bg.Name = WavePhase.BG_NAME;
        // Each battle scrolls its own copy of the material, so the template keeps the authored speed.
        if (bg.GetComponent<SpriteRenderer>() is { Material: { } material } sky)
            sky.Material = new Material(material);
        bg.SetActive(true);
        bg.Transform.LocalScale = BG_SCALE;
        made(bg);
    }
}
