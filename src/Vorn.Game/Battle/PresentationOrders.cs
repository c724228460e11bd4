using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

// Orders without behaviour of their own answer as the base does: they start, end on their first update, and the
// timeline goes on.

/// <summary>What the presentation orders share: the battle camera (zooms are multiples of the size it was fitted to), the full-body model, the elapsed fraction.</summary>
internal static class BattleCamera
{
    public static Camera? Main => Camera.Main;

    public static float BaseSize(Camera cam) => cam.GetComponent<CameraArea>()?.cameraSize ?? CameraArea.BASE_SIZE;

    public static void Set(Vector3 localPosition, float size)
    {
        if (Main is not { } cam)
            return;
        cam.Transform.LocalPosition = localPosition;
        cam.OrthographicSize = size;
    }

    /// <summary>The acting unit's full-body model (its node and skin), when the bank holds it.</summary>
    public static (Transform? Node, SkeletalModel? Skin) FullBodyModel(BattleBehaviour battle, Unit unit)
    {
        var model = battle.battleBank.GetGameUnitObject(unit.unitID, unit.costumeID);
        return (model?.Transform, model?.GetComponentInChildren<SkeletalModel>(true));
    }

    /// <summary>The elapsed fraction of a timed order after this frame's step: 1 at once for no time.</summary>
    public static float Fraction(ref float past, float time, float step)
    {
        if (time <= 0f)
            return 1f;
        past += step;
        return past / time;
    }
}

/// <summary>Camera moves to and zooms on the acting unit or its target.</summary>
public class FocusCameraOrder : Order
{
    /// <summary>Only its y is read: the height above the subject.</summary>
    public Vector2 m_pos;
    public bool m_side;
    public float m_time;
    public float m_zoom;
    private Vector3 m_bgnpos;
    private float m_bgnzom;
    private Vector3 m_endpos;
    private float m_endzom;
    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        var subject = m_side ? unit.targetUnit : unit;
        var cam = BattleCamera.Main;
        if (cam == null || subject?.unitNode == null)
            return false;
        var at = subject.unitNode.LocalPosition;
        m_bgnpos = cam.Transform.LocalPosition;
        m_endpos = new Vector3(at.X + (unit.side == 1 ? 2f : -2f), at.Y + m_pos.Y + 1f, m_bgnpos.Z);
        m_bgnzom = cam.OrthographicSize;
        m_endzom = BattleCamera.BaseSize(cam) * m_zoom;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        m_past += battle.gameTime;
        float t = m_past < m_time ? m_past / m_time : 1f;
        BattleCamera.Set(Vector3.Lerp(m_bgnpos, m_endpos, t), m_bgnzom + (m_endzom - m_bgnzom) * t);
        return m_past < m_time;
    }
}

/// <summary>Camera back to the centre.</summary>
public class ResetCameraOrder : Order
{
    public float m_time;
    private Vector3 m_bgnpos;
    private float m_bgnzom;
    private Vector3 m_endpos;
    private float m_endzom;
    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        var cam = BattleCamera.Main;
        if (cam == null)
            return false;
        m_bgnpos = cam.Transform.LocalPosition;
        m_endpos = new Vector3(0f, 0f, m_bgnpos.Z);
        m_bgnzom = cam.OrthographicSize;
        m_endzom = BattleCamera.BaseSize(cam) * 1.4f;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        float t = BattleCamera.Fraction(ref m_past, m_time, battle.gameTime);
        float k = MathF.Min(t, 1f);
        BattleCamera.Set(Vector3.Lerp(m_bgnpos, m_endpos, k), m_bgnzom + (m_endzom - m_bgnzom) * k);
        return m_time > 0f && t <= 1f;
    }
}

/// <summary>Camera shake.</summary>
public class ShakeCameraOrder : Order
{
    public float m_cooltime;
    public float m_power;
    public float m_time;
    private float m_coolpast;
    private float m_past;
    private Vector3 m_pos;
    private Vector3 m_rest;
    private Vector3 m_shaken;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        m_coolpast = 0f;
        m_pos = Vector3.Zero;
        m_rest = m_shaken = new Vector3(float.NaN);
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        var cam = BattleCamera.Main;
        if (cam == null)
            return false;
        float dt = battle.gameTime;
        m_past += dt;
        // Back by the last offset; to the very place it left when nothing else moved the camera meanwhile, so
        // rounding never lets the camera drift.
        var at = cam.Transform.LocalPosition;
        cam.Transform.LocalPosition = at == m_shaken ? m_rest : at - m_pos;
        m_shaken = new Vector3(float.NaN);
        if (m_past >= m_time)
        {
            m_pos = Vector3.Zero;
            return false;
        }
        m_coolpast += dt;
        if (m_coolpast >= m_cooltime)
        {
            var offset = Applet.Vector.OnUnitCircle(m_power);
            m_pos = new Vector3(offset.X, offset.Y, 0f);
            m_rest = cam.Transform.LocalPosition;
            m_shaken = m_rest + m_pos;
            cam.Transform.LocalPosition = m_shaken;
            m_coolpast = 0f;
        }
        else
        {
            m_pos = Vector3.Zero;
        }
        return true;
    }
}

/// <summary>Camera zoom, as a multiple of the size the camera was fitted to.</summary>
public class ZoomCameraOrder : Order
{
    public float m_time;
    public float m_zoom;
    private float m_bgnzom;
    private float m_endzom;
    private float m_past;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = 0f;
        var cam = BattleCamera.Main;
        if (cam == null)
            return false;
        m_bgnzom = cam.OrthographicSize;
        m_endzom = BattleCamera.BaseSize(cam) * m_zoom;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        var cam = BattleCamera.Main;
        if (cam == null)
            return false;
        float t = BattleCamera.Fraction(ref m_past, m_time, battle.gameTime);
        cam.OrthographicSize = m_bgnzom + (m_endzom - m_bgnzom) * MathF.Min(t, 1f);
        return m_time > 0f && t <= 1f;
    }
}

/// <summary>Screen fade out to (or in from) a colour.</summary>
public class FadeOrder : Order
{
    public bool m_inout;
    public Color m_color;
    public float m_time;
    private bool m_br;
    private Routine? m_fade;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_br = true;
        var scenes = Applet.SceneSystem.This();
        scenes.SetChangeTime(m_time);
        m_fade = m_inout ? scenes.FadeOut(m_color, () => m_br = false) : scenes.FadeIn(m_color, () => m_br = false);
        return true;
    }

    // A later fade replaces this one without calling it back (a skipped spell card's fade back in, say): the
    // order ends with it rather than waiting for ever.
    public override bool OnUpdate(BattleBehaviour battle, Unit unit) => m_br && m_fade is { IsDone: false };
}

/// <summary>The unit's spell-cast line typed into the speech panel beside it.</summary>
public class PlayCastOrder : Order
{
    public float m_time = 0.05f;
    public int m_vcid;
    public float m_yup;
    private float m_past;
    private int m_splidx;
    private RectTransform? m_splpnl;
    private string m_splstr = "";
    private Label? m_spltxt;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_past = m_time;
        m_splidx = 0;
        var bank = battle.battleBank;
        m_splpnl = bank.spellPanel;
        m_spltxt = bank.spellText;
        m_splstr = MasterDB.This().Voice?.Find(unit.unitID, m_vcid)?.voice_text ?? "";
        if (m_splstr.Length == 0)
        {
            // A line the master data lacks shows nothing; the timeline goes on.
            Log.Warning($"PlayCastOrder: no voice line {m_vcid} of unit {unit.unitID}");
            return false;
        }
        if (m_spltxt != null)
        {
            m_spltxt.Text = m_splstr;
            float w = m_spltxt.GetPreferredWidth();
            float h = m_spltxt.GetPreferredHeight(null);
            if (m_splpnl != null)
                m_splpnl.SizeDelta = new Vector2(w + 120f, h + 120f);
            if (m_spltxt.RectTransform is { } textRect)
                textRect.SizeDelta = new Vector2(w, h);
            m_spltxt.Text = "";
        }
        if (unit.voiceID > 0 && Applet.SoundSystem.This().voiceVolume > 0f)
            Applet.SoundSystem.This().Ducking(true);
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_splidx == 0)
            PlacePanel(unit);
        m_past += battle.gameTime;
        if (m_past < m_time)
            return true;
        m_past = 0f;
        if (m_splidx >= m_splstr.Length)
            return false;
        if (m_spltxt != null)
            m_spltxt.Text = m_splstr[..(m_splidx + 1)];
        m_splidx++;
        return true;
    }

    // Beside the unit: its world point seen through the battle camera, on the panel's parent rectangle. A panel of
    // the enemies' side is mirrored, its text mirrored back so it still reads.
    private void PlacePanel(Unit unit)
    {
        if (m_splpnl == null)
            return;
        var cam = BattleCamera.Main;
        if (cam != null && unit.unitNode != null)
        {
            var world = unit.unitNode.Position;
            var anchor = new Vector3(world.X, world.Y + m_yup * unit.unitNode.LocalScale.Y, 0f);
            var vp = cam.WorldToViewportPoint(anchor);
            var size = m_splpnl.ParentRect.Size;
            m_splpnl.AnchorMin = m_splpnl.AnchorMax = new Vector2(0.5f, 0.5f);
            m_splpnl.AnchoredPosition = new Vector2(vp.X * size.X - 0.5f * size.X, vp.Y * size.Y - 0.5f * size.Y);
        }
        var scale = new Vector3(unit.side == 1 ? -1f : 1f, 1f, 1f);
        m_splpnl.LocalScale = scale;
        if (m_spltxt?.RectTransform is { } textRect)
            textRect.LocalScale = scale;
        m_splpnl.Owner.SetActive(true);
    }
}

/// <summary>Hides the speech panel.</summary>
public class StopCastOrder : Order
{
    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        if (unit.voiceID > 0)
            Applet.SoundSystem.This().Ducking(false);
        battle.battleBank.spellPanel?.Owner.SetActive(false);
        return false;
    }
}

/// <summary>Loads the spell-card name cut-in's art.</summary>
public class LoadSpellNameOrder : Order
{
    public const string NODE = "SMInfo";
    public const string FOLDER = "Assets/Vorn/Units/{0:0000}/Spellcard/";
    public const string CRACK_NODE = "crack_colorControl";
    /// <summary>The label below the cut-in's "ct" that shows the card's name (the plates carry no writing).</summary>
    public const string NAME_NODE = "Name";
    /// <summary>The colour a crack material carries.</summary>
    public const string MATERIAL_COLOR = "color";

    // The atlas sprites and the images below the cut-in that show them.
    private static readonly (string Node, string Sprite)[] s_images =
        [("T_1003_SCB1 (1)", "at1"), ("T_1003_SCB2 (1)", "at2"), ("T_1003_SCB1", "bt1"), ("T_1003_SCB2", "bt2")];

    private Color m_clrblur = Color.White;
    private Color m_clrmain = Color.White;
    private int m_loadcnt;
    private Transform? m_sminfo;

    // The crack materials found this session. Nothing else holds one once its colour is read, so the asset cache
    // would let it go and every spell card would read and parse its two files again; they are a few bytes each.
    private static readonly HashSet<Material> s_materials = new();

    static LoadSpellNameOrder() => EngineTestReset.Register(static () => s_materials.Clear());

    /// <summary>The spell-card atlas of a barrage: its own for the second to the fifth card, the first card's otherwise.</summary>
    public static int AtlasNumber(int barrage) => barrage switch
    {
        4 => 4,
        5 => 3,
        6 => 4,
        7 => 7,
        _ => 3,
    };

    // Asked by every spell card played; a battle has a few units, so each unit's paths are written once.
    private static readonly Dictionary<(int, int), string> s_atlasPaths = new();
    private static readonly Dictionary<int, (string Main, string Blur)> s_materialPaths = new();

    /// <summary>The unit's spell-card atlas for a barrage.</summary>
    public static string AtlasPath(int unitId, int barrage)
    {
        int atlas = AtlasNumber(barrage);
        if (!s_atlasPaths.TryGetValue((unitId, atlas), out var path))
            s_atlasPaths[(unitId, atlas)] = path = Folder(unitId) + atlas.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".spriteatlas";
        return path;
    }

    /// <summary>The unit's two crack materials, the main one and the blur.</summary>
    public static (string Main, string Blur) MaterialPaths(int unitId)
    {
        if (!s_materialPaths.TryGetValue(unitId, out var paths))
        {
            var folder = Folder(unitId);
            s_materialPaths[unitId] = paths = (folder + "crackMain.mat", folder + "crackBlur.mat");
        }
        return paths;
    }

    private static string Folder(int unitId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FOLDER, unitId);

    /// <summary>
    /// Starts decoding, on a worker, the atlases of the spell cards the unit may fire this battle: an atlas is a
    /// large picture, and decoding it when the card is played would stall that turn.
    /// </summary>
    public static void Prefetch(PlayerUnit unit)
    {
        for (int barrage = EnumBarrage.SpellCard1; barrage <= EnumBarrage.Duskrune; barrage++)
            if (unit.CheckSpellCard(barrage))
                AssetLoader.This().Prefetch<SpriteAtlas>(AtlasPath(unit.unitID, barrage));
    }

    /// <summary>The same for an enemy: the spell cards its record gives it, each in the slot it fires from.</summary>
    public static void Prefetch(EnemyUnit enemy)
    {
        if (enemy.enemyRecord is not { } r)
            return;
        int[] cards = [r.spellcard1_id, r.spellcard2_id, r.spellcard3_id, r.spellcard4_id, r.spellcard5_id];
        for (int slot = 0; slot < cards.Length; slot++)
            if (cards[slot] != 0)
                AssetLoader.This().Prefetch<SpriteAtlas>(AtlasPath(enemy.unitID, EnumBarrage.SpellCard1 + slot));
    }

    /// <summary>The cut-in node below the battle canvas, or null.</summary>
    public static SceneObject? FindCutIn(BattleBank bank) =>
        bank.battleCanvas != null ? Node.Find(bank.battleCanvas, NODE)?.Owner : null;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        var cutIn = FindCutIn(battle.battleBank);
        if (cutIn == null)
        {
            Log.Warning("LoadSpellNameOrder: the battle has no spell-name cut-in");
            return false;
        }
        cutIn.SetActive(true);
        cutIn.SetActive(false);
        m_sminfo = Node.Find(cutIn.Transform, "ct");
        m_loadcnt = 0;
        if (m_sminfo != null && Node.Find(m_sminfo, NAME_NODE)?.Owner.GetComponent<Label>() is { } name)
            name.Text = unit.spellcardRecord?.name ?? "";
        // A material that does not arrive leaves its colour white, whatever an earlier play of the order found.
        m_clrmain = m_clrblur = Color.White;
        var (main, blur) = MaterialPaths(unit.unitID);
        var files = Applet.FileSystem.This();
        // Assets at hand (prefetched, or kept from the last card) arrive in this step without a routine each.
        files.LoadSoon<SpriteAtlas>(AtlasPath(unit.unitID, unit.barrageID), atlas =>
        {
            if (atlas != null && m_sminfo != null)
            {
                foreach (var (node, sprite) in s_images)
                {
                    if (Node.Find(m_sminfo, node)?.Owner.GetComponent<UIImage>() is { } image)
                        image.Sprite = atlas.Find(sprite);
                }
            }
            m_loadcnt++;
        });
        files.LoadSoon<Material>(main, m =>
        {
            if (m != null)
            {
                s_materials.Add(m);
                m_clrmain = m.GetColor(MATERIAL_COLOR);
            }
            m_loadcnt++;
        });
        files.LoadSoon<Material>(blur, m =>
        {
            if (m != null)
            {
                s_materials.Add(m);
                m_clrblur = m.GetColor(MATERIAL_COLOR);
            }
            m_loadcnt++;
        });
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_loadcnt < 3)
            return true;
        if (m_sminfo != null && Node.Find(m_sminfo, CRACK_NODE)?.Owner.GetComponent<UIColorControl>() is { } colors)
            colors.Apply(m_clrmain, m_clrblur);
        return false;
    }
}

/// <summary>Plays the spell-card name cut-in.</summary>
public class ShowSpellNameOrder : Order
{
    private ClipPlayer? m_anime;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        var cutIn = LoadSpellNameOrder.FindCutIn(battle.battleBank);
        if (cutIn == null)
            return false;
        cutIn.SetActive(true);
        m_anime = cutIn.GetComponent<ClipPlayer>();
        m_anime?.Play();
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_anime is { IsPlaying: true })
            return true;
        m_anime = null;
        LoadSpellNameOrder.FindCutIn(battle.battleBank)?.SetActive(false);
        return false;
    }
}

/// <summary>Loads the acting unit's full-body model.</summary>
public class LoadGameUnitOrder : Order
{
    private bool m_br;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_br = true;
        battle.battleBank.LoadGameUnit(unit.unitID, unit.costumeID, () => m_br = false);
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit) => m_br;
}

/// <summary>Slides the full-body model in.</summary>
public class ShowGameUnitOrder : Order
{
    public float m_scl;
    public Vector3 m_pos;
    public float m_time;
    private float m_bgnpsx;
    private float m_endpsx;
    private Transform? m_node;
    private float m_past;
    private SkeletalModel? m_render;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        (m_node, m_render) = BattleCamera.FullBodyModel(battle, unit);
        if (m_node == null)
            return false;
        var p = unit.unitNode?.LocalPosition ?? Vector3.Zero;
        var costume = MasterDB.This().Costume?.Find(unit.unitID, unit.costumeID);
        var place = MasterDB.This().UnitPosition?.Find(costume?.id ?? 0, UnitPositionMaster.PLACE_BATTLE_ORDER);
        float s = place?.scale ?? 1f;
        float ya = place?.y ?? 0f;
        m_past = 0f;
        m_node.LocalScale = new Vector3(s * m_scl, s * m_scl, 1f);
        float d = unit.side == 1 ? -m_pos.X : m_pos.X;
        m_bgnpsx = p.X - 0.8f * d;
        m_endpsx = p.X - d;
        m_node.LocalPosition = new Vector3(p.X + d, p.Y + ya + m_pos.Y, p.Z);
        if (m_render != null)
        {
            m_render.Tint = Color.White with { A = 0f };
            m_render.SortingOrder = (unit.skeletalAnime?.SortingOrder ?? 0) - 1;
            m_render.SetAnimation(0, "full", true);
        }
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_node == null)
            return false;
        float t = BattleCamera.Fraction(ref m_past, m_time, battle.gameTime);
        float k = MathF.Min(t, 1f);
        var at = m_node.LocalPosition;
        // Eases toward the end from wherever it is, never from behind the point the slide starts at.
        float x = unit.side == 1 ? MathF.Min(at.X, m_bgnpsx) : MathF.Max(at.X, m_bgnpsx);
        m_node.LocalPosition = at with { X = x + (m_endpsx - x) * k };
        if (m_render != null)
            m_render.Tint = Color.White with { A = k };
        return t < 1f;
    }
}

/// <summary>Slides the full-body model out.</summary>
public class HideGameUnitOrder : Order
{
    public float m_time;
    private Vector3 m_bgnpos;
    private Vector3 m_endpos;
    private Transform? m_node;
    private float m_past;
    private SkeletalModel? m_render;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        (m_node, m_render) = BattleCamera.FullBodyModel(battle, unit);
        if (m_node == null)
            return false;
        m_bgnpos = m_node.LocalPosition;
        m_endpos = m_bgnpos + new Vector3(unit.side == 1 ? 1f : -1f, 0f, 0f);
        m_past = 0f;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_node == null)
            return false;
        if (m_time > 0f)
        {
            m_past += battle.gameTime;
            float t = m_past / m_time;
            if (t < 1f)
            {
                m_node.LocalPosition = Vector3.Lerp(m_bgnpos, m_endpos, t);
                if (m_render != null)
                    m_render.Tint = Color.White with { A = 1f - t };
                return true;
            }
        }
        m_node.LocalPosition = BattleBank.PARKED;
        if (m_render != null)
            m_render.Tint = Color.White with { A = 0f };
        return false;
    }
}

/// <summary>Drifts the full-body model.</summary>
public class FlowGameUnitOrder : Order
{
    /// <summary>Units per second.</summary>
    public float m_move;
    public float m_time;
    private Transform? m_node;
    private float m_past;
    private float m_side;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_node = battle.battleBank.GetGameUnitObject(unit.unitID, unit.costumeID)?.Transform;
        m_past = 0f;
        m_side = unit.side == 1 ? 1f : -1f;
        return m_node != null;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_node == null)
            return false;
        float dt = battle.gameTime;
        m_past += dt;
        m_node.LocalPosition += new Vector3(m_move * dt * m_side, 0f, 0f);
        return m_past < m_time;
    }
}

/// <summary>Preloads a unit effect.</summary>
public class LoadParticleOrder : Order
{
    public int m_pid;
    public int m_uid;
    private bool m_br;
    private bool m_init;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        m_br = true;
        m_init = true;
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (m_init)
        {
            m_init = false;
            battle.battleBank.LoadObject(ParticlePath(m_uid, m_pid, unit), () => m_br = false);
        }
        return m_br;
    }

    /// <summary>The effect template of a unit folder and number; the enemies' side has its own, numbered from 100.</summary>
    public static string ParticlePath(int uid, int pid, Unit unit) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Assets/Vorn/Units/{0}/Particle/EF_{1:d3}.prefab", uid,
            pid + (unit.side == 1 ? 100 : 0));
}

/// <summary>Plays a unit effect on the acting unit, its target, or a whole side.</summary>
public class PlayParticleOrder : Order
{
    public bool m_all;
    public bool m_bias;
    public int m_pid;
    public bool m_rot;
    public bool m_side;
    public int m_uid;
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        var path = LoadParticleOrder.ParticlePath(m_uid, m_pid, unit);
        if (m_all)
        {
            int side = m_side ? 1 - unit.side : unit.side;
            foreach (var u in battle.battleBank.GetUnitList(side))
                Play(battle.battleBank, path, unit, u);
        }
        else if ((m_side ? unit.targetUnit : unit) is { } link)
        {
            Play(battle.battleBank, path, unit, link);
        }
        return false;
    }

    private void Play(BattleBank bank, string path, Unit unit, Unit link)
    {
        var target = unit.targetUnit;
        var from = unit.unitNode?.LocalPosition ?? Vector3.Zero;
        var dir = (target?.unitNode?.LocalPosition ?? from) - from;
        var effect = bank.DequeEffect(path, true);
        if (effect?.node == null)
            return;
        if (m_bias)
            effect.AddLayerBias(unit.sortingOrder);
        var owner = effect.node.Owner;
        if (owner.ChildCount > 0 && owner.Children[0].Name == "Particle System Force Field" && target?.unitNode != null && unit.unitNode != null)
            owner.Children[0].Transform.Position = target.unitNode.Position - unit.unitNode.Position;
        if (link.unitNode != null)
            owner.SetParent(link.unitNode.Owner);
        if (m_rot && dir != Vector3.Zero)
        {
            // Side 0 turns its left-pointing art toward the target; side 1 turns the direction onto its right.
            float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            effect.node.LocalRotation = unit.side == 1 ? -angle : angle - 180f;
        }
    }
}

/// <summary>Plays a skeletal animation; the cast motions bring and take away the magic circle.</summary>
public class PlaySkeletalOrder : Order
{
    public bool m_all;
    public bool m_loop;
    public string m_name = "";
    public bool m_side;
    public const string MAHOUJIN_IN = "idle2";

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        var subject = m_side ? unit.targetUnit : unit;
        if (subject == null)
            return false;
        var bank = battle.battleBank;
        if (m_all)
        {
            foreach (var u in bank.GetUnitList(subject.side))
                u.skeletalAnime?.SetAnimation(0, m_name, m_loop);
            return false;
        }
        subject.skeletalAnime?.SetAnimation(0, m_name, m_loop);
        if (m_name == MAHOUJIN_IN)
        {
            var circle = bank.DequeEffect(EnumPath.MahoujinEffect, false);
            if (circle?.node != null && subject.unitNode != null)
            {
                circle.node.Owner.SetParent(subject.unitNode.Owner);
                circle.AddLayerBias(subject.sortingOrder);
            }
            subject.mahoujinEffect = circle;
        }
        else if (m_name is "attack1_out" or "attack2_out" or "attack3_out")
        {
            var burst = bank.DequeEffect(EnumPath.MahoujinOutEffect, true);
            if (burst?.node != null && subject.unitNode != null)
                burst.node.Owner.SetParent(subject.unitNode.Owner);
            bank.EnqueEffect(subject.mahoujinEffect);
            subject.mahoujinEffect = null;
        }
        return false;
    }
}

/// <summary>Preloads a voice line of the acting unit.</summary>
public class LoadVoiceOrder : Order
{
    /// <summary>The line's name, part of the voice file's path.</summary>
    [Comic.AssetPath]
    public string m_name = "";
    private bool m_br;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        if (unit.voiceID <= 0)
            return false;
        m_br = true;
        battle.battleBank.LoadVoice(unit.unitID, unit.voiceID, m_name, () => m_br = false);
        return true;
    }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit) => m_br;
}

/// <summary>Plays a voice line of the acting unit.</summary>
public class PlayVoiceOrder : Order
{
    /// <summary>The line's name, part of the voice file's path.</summary>
    [Comic.AssetPath]
    public string m_name = "";
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        if (unit.voiceID > 0)
            Applet.SoundSystem.This().PlayVoice(unit.positionIndex, battle.battleBank.GetVoice(unit.unitID, unit.voiceID, m_name));
        return false;
    }
}

/// <summary>Preloads a sound effect without playing it.</summary>
public class LoadSEOrder : Order
{
    [Comic.AssetPath]
    public string m_path = "";
    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        Applet.SoundSystem.This().LoadSE(1, m_path, false);
        return false;
    }
}

/// <summary>Plays a sound effect.</summary>
public class PlaySEOrder : Order
{
    [Comic.AssetPath]
    public string m_path = "";
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        Applet.SoundSystem.This().PlayTSE(m_path);
        return false;
    }
}

/// <summary>Starts a looping environment sound.</summary>
public class PlayEnvOrder : Order
{
    public int m_envid;
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        Applet.SoundSystem.This().PlayEnv(m_envid);
        return false;
    }
}

/// <summary>Stops the environment sound.</summary>
public class StopEnvOrder : Order
{
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        Applet.SoundSystem.This().StopEnv();
        return false;
    }
}
