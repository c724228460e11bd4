using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The story runner on the story object: loads a script, plays it batch by batch as a routine, keeps the
/// script variables and offers skip, jump and rewind. The battle and the story scenes host it.
/// </summary>
public sealed class ComicBehaviour : Behaviour
{
    /// <summary>The episode whose battle music a battle order plays when no battle is running.</summary>
    public static int episodeID;

    static ComicBehaviour() => EngineTestReset.Register(static () => episodeID = 0);

    /// <summary>The story background, cleared by the battle's background load.</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SpriteRenderer? bgSprite;

    /// <summary>Root of the story UI, hidden when a battle takes over.</summary>
    public SceneObject? uiPanel;

    /// <summary>Parent of every actor model.</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SceneObject? unitNode;

    /// <summary>The full-screen solid colour layer, hidden when not in use.</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SpriteRenderer? solidSprite;

    /// <summary>Parent of the item pictures.</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SceneObject? itemNode;

    /// <summary>Parents of the effects drawn in front of and behind the actors.</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SceneObject? effectNode;
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public SceneObject? backEffectNode;

    /// <summary>The emotion icon copied onto every actor.</summary>
    [OptionalHandle("no story layout has a unit icon yet: units show none")]
    public SceneObject? iconObject;

    /// <summary>The mask picture of a rule transition, and its material with the float "_Alpha".</summary>
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public UIImage? ruleImage;
    public Material ruleMaterial = new(RULE_SHADER);

    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public ComicIntroPanel? introPanel;
    public ComicMessagePanel? messagePanel;
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public ComicLogPanel? logPanel;
    public ComicPromptPanel? promptPanel;
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public ComicSelectPanel? selectPanel;
    [OptionalHandle("the battle's story panel has no stage of its own: the field is its background")]
    public ComicSkipButton? skipButton;

    public const string RULE_SHADER = "Vorn/Comic/Rule";
    public const string RULE_ALPHA = "_Alpha";

    private ComicScript m_cmcscr = new();
    private readonly Dictionary<int, ComicUnit> m_unitdict = [];
    private readonly Dictionary<int, ComicItem> m_itemdict = [];
    private readonly Dictionary<int, SceneObject> m_fxdict = [];

    /// <summary>Rule-transition masks by file name; an entry without a sprite is still loading.</summary>
    public readonly Dictionary<string, Sprite?> ruleSprites = [];

    public ComicShaker comicShaker = new();
    public int orderIndex;
    private readonly List<Comic.Order> m_exelist = [];
    public bool yieldBreak;
    public bool isClick;
    public float gameTime;
    public float textSpeed = 0.05f;
    public float commaSpeed = 0.2f;
    public float periodSpeed = 0.4f;
    public float ellipsisSpeed = 0.2f;
    public float pageSpeed = 2f;
    public int teller;
    public Dictionary<int, int> variableTable = new() { [ComicDefine.KeyIntroGacha] = ComicDefine.ValIntroGacha };

    /// <summary>The orders started and not yet finished, in start order.</summary>
    public IReadOnlyList<Comic.Order> RunningOrders => m_exelist;

    /// <summary>The script being played (a copy of the loaded one).</summary>
    public ComicScript Script => m_cmcscr;

    protected override void Start()
    {
        commaSpeed = 0.2f;
        ellipsisSpeed = 0.2f;
        textSpeed = 0.05f;
        pageSpeed = 2f;
        periodSpeed = 0.4f;
        orderIndex = 0;
        messagePanel?.Clear();
        comicShaker = new ComicShaker();
        comicShaker.OnStart(this);
    }

    // Every order of a pass reads the same frame time, whether a script plays or not; the shake and the
    // actors' sway step with it.
    protected override void Update()
    {
        gameTime = Time.DeltaTime;
        comicShaker.OnUpdate(this);
        foreach (var unit in m_unitdict.Values)
            unit.OnUpdate(this);
    }

    /// <summary>
    /// Loads the script at the path below the story root and makes it current. A script that cannot be had or
    /// is refused leaves an empty script that has already ended, so the caller goes on as after its end.
    /// </summary>
    public IAsyncOperation Load(string path) => StartRoutine(LoadRoutine(path));

    private IEnumerator LoadRoutine(string path)
    {
        ComicScript? script = null;
        if (!ComicScriptFile.IsScriptPath(path))
        {
            Log.Error($"ComicBehaviour.Load: refused \"{path}\": the path leaves the script folders");
        }
        else
        {
            string? text = null;
            yield return FileSystem.Load<string>(path, t => text = t);
            if (text == null)
            {
                Log.Warning($"ComicBehaviour.Load: no script at \"{path}\"");
            }
            else
            {
                script = ComicScriptFile.Parse(text, out var error);
                if (script == null)
                    Log.Error($"ComicBehaviour.Load: refused \"{path}\": {error}");
            }
        }
        if (script == null)
        {
            m_cmcscr = new ComicScript();
            orderIndex = 1;
            yield break;
        }
        orderIndex = 0;
        SetComicScript(script);
        yield return AssetDownloader.DownloadComic(m_cmcscr);
    }

    /// <summary>Makes a copy of the script current; the order index stays.</summary>
    public void SetComicScript(ComicScript script) => m_cmcscr = script.Copy();

    /// <summary>Plays from the current order; with skip only the batches at skip points play.</summary>
    public IEnumerator Play(bool cmcskip)
    {
        var orders = m_cmcscr.m_odrlist;
        ruleMaterial.SetFloat(RULE_ALPHA, 0);
        while (true)
        {
            if (orderIndex >= orders.Count)
            {
                EndScript();
                yield break;
            }
            if (cmcskip)
                orderIndex = m_cmcscr.m_skplist.FirstOrDefault(s => s >= orderIndex, orders.Count);
            while (orderIndex < orders.Count)
            {
                var order = orders[orderIndex];
                order.OnStart();
                m_exelist.Add(order);
                orderIndex++;
                if (order.sync)
                {
                    isClick = false;
                    break;
                }
            }
            while (m_exelist.Count > 0)
            {
                bool pass = RunPass();
                yield return null;
                if (!pass)
                {
                    isClick = false;
                    break;
                }
            }
            if (yieldBreak)
            {
                while (m_exelist.Count > 0)
                {
                    RunPass();
                    yield return null;
                }
                yieldBreak = false;
                yield break;
            }
        }
    }

    // One update of every running order in start order; true when a sync order took part.
    private bool RunPass()
    {
        gameTime = Time.DeltaTime;
        bool pass = false;
        for (int i = 0; i < m_exelist.Count;)
        {
            var order = m_exelist[i];
            pass |= order.sync;
            if (order.OnUpdate(this))
                i++;
            else
                m_exelist.RemoveAt(i);
        }
        return pass;
    }

    // The end of a script: running orders get no further update, the settings are saved and the camera is
    // restored. Destroying the camera's children drops the camera effects, so their slots are emptied too and a
    // later script loads them afresh instead of finding a destroyed object.
    private void EndScript()
    {
        orderIndex++;
        m_exelist.Clear();
        skipButton?.CloseDialog();
        RegistrySystem.This().Write();
        var camera = Camera.Main;
        if (camera == null)
            return;
        camera.GetComponent<ComicPostEffect>()?.RemoveCommandBuffer();
        var cameraObject = camera.Owner;
        foreach (var slot in m_fxdict.Where(e => e.Value.IsDescendantOf(cameraObject)).Select(e => e.Key).ToList())
            m_fxdict.Remove(slot);
        for (int i = cameraObject.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(cameraObject.GetChild(i));
        if (camera.GetComponent<CameraArea>() is { } area)
            camera.OrthographicSize = area.cameraSize;
    }

    public const float SKIP_FADE_TIME = 0.5f;

    /// <summary>
    /// The skip button's action: the screen fades to black, then the script goes on at the next skip point with
    /// a cleared stage, or ends after the last one. The screen stays black; the orders at the skip point fade it in.
    /// </summary>
    public void Skip()
    {
        int next = m_cmcscr.m_skplist.FirstOrDefault(s => s >= orderIndex, -1);
        var scenes = SceneSystem.This();
        scenes.SetChangeTime(SKIP_FADE_TIME);
        scenes.ScreenOut(() =>
        {
            m_exelist.Clear();
            if (next < 0)
            {
                orderIndex = m_cmcscr.m_odrlist.Count;
                return;
            }
            orderIndex = next;
            ResetStage();
        });
    }

    private void ResetStage()
    {
        if (solidSprite != null)
        {
            solidSprite.Color = Color.Clear;
            solidSprite.Owner.SetActive(false);
        }
        comicShaker.ResetShake();
        if (messagePanel != null)
        {
            messagePanel.Clear();
            messagePanel.Owner.SetActive(false);
        }
        foreach (var unit in m_unitdict.Values)
        {
            if (unit.unitNode is { } node)
                node.LocalPosition = Parked;
            unit.ResetScale();
        }
        introPanel?.Stop();
        if (ruleImage != null)
            ruleImage.Sprite = null;
        ruleMaterial.SetColor("_Color", Color.Clear);
        Camera.Main?.GetComponent<ComicPostEffect>()?.RemoveCommandBuffer();
        foreach (var effect in m_fxdict.Values)
            effect.SetActive(false);
        foreach (var item in m_itemdict.Values)
        {
            if (item.spriter != null)
                item.spriter.Color = Color.Clear;
        }
    }

    /// <summary>Goes on at the skip point of that number (from 0).</summary>
    public void Jump(int number) => orderIndex = m_cmcscr.m_skplist[number];

    /// <summary>Goes back to the last skip point below the current order; nothing when there is none.</summary>
    public void Rewind()
    {
        for (int i = m_cmcscr.m_skplist.Count - 1; i >= 0; i--)
        {
            if (m_cmcscr.m_skplist[i] < orderIndex)
            {
                orderIndex = m_cmcscr.m_skplist[i];
                return;
            }
        }
    }

    /// <summary>True only once a play has run past the end of the script.</summary>
    public bool IsEnd => m_cmcscr.m_odrlist.Count < orderIndex;

    private string m_bgname = "";

    /// <summary>
    /// Shows the background picture of that file name below "Assets/Vorn/Graphics/" and then calls back; the
    /// picture already on show calls back at once without a load.
    /// </summary>
    public void LoadBG(string name, Action action)
    {
        if (name == m_bgname && bgSprite?.Sprite != null)
        {
            action();
            return;
        }
        m_bgname = name;
        FileSystem.This().LoadStart<Sprite>("Assets/Vorn/Graphics/" + name, sprite =>
        {
            if (bgSprite != null)
                bgSprite.Sprite = sprite;
            action();
        });
    }

    /// <summary>
    /// Calls back with the effect in the slot: one already there is handed back at once whatever its file; else
    /// the template below "Assets/Vorn/" is copied under the main camera or <see cref="effectNode"/>. A template
    /// that cannot be had calls back with none after a log line.
    /// </summary>
    public void LoadEffect(int slot, string name, Action<SceneObject?> action, bool camera)
    {
        if (m_fxdict.TryGetValue(slot, out var filled) && filled.IsAlive)
        {
            action(filled);
            return;
        }
        m_fxdict.Remove(slot);
        var path = "Assets/Vorn/" + name;
        Battle.BattleEffectTemplates.Ensure(path);
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            if (template == null)
            {
                Log.Error("ComicBehaviour.LoadEffect: no effect at " + path);
                action(null);
                return;
            }
            var effect = SceneObject.Instantiate(template, camera ? CameraEffectNode() : effectNode ?? Owner);
            if (Battle.BattleEffectTemplates.Names(path))
                StageParticles(effect, behind: false);
            m_fxdict[slot] = effect;
            action(effect);
        });
    }

    // An effect fixed to the camera grows with the covering background, as the stage's effects do, so that one made
    // to fill a wide screen fills a tall one too; the camera scales its own children with its zoom, so the growing
    // node stands one below. Both go with the camera's other children at a script's end.
    private SceneObject CameraEffectNode()
    {
        if (Camera.Main?.Owner is not { } cameraObject)
            return Owner;
        var zoomed = new SceneObject("CameraEffect");
        zoomed.SetParent(cameraObject);
        var cover = new SceneObject("Cover");
        cover.SetParent(zoomed);
        cover.AddComponent<CoverScreen>().m_picture = bgSprite;
        return cover;
    }

    /// <summary>
    /// A battle particle effect put on the stage plays each time it is shown (the battle starts its own by hand). On
    /// a stage of the runner's own it draws in front of the actors or, sent behind them, just over the background;
    /// in a battle it keeps the battle's effect layer.
    /// </summary>
    internal void StageParticles(SceneObject effect, bool behind)
    {
        foreach (var fx in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            fx.PlayOnEnable = true;
            if (bgSprite == null)
                continue;
            fx.SortingLayer = behind ? StoryScene.LAYER_BG : StoryScene.LAYER_INFO;
            fx.SortingOrder = behind ? 1 : -1;
        }
    }

    /// <summary>
    /// Calls back with the item of the slot once its picture (below "Assets/Vorn/") is set and it is transparent;
    /// an empty slot gets a new item first.
    /// </summary>
    public void LoadItem(int slot, string name, Action<ComicItem> action)
    {
        if (!m_itemdict.TryGetValue(slot, out var item))
        {
            var obj = new SceneObject("Item");
            obj.SetParent(itemNode ?? Owner);
            item = new ComicItem { itemObject = obj };
            item.spriter!.Sprite = null;
            item.spriter.Color = Color.Clear;
            item.spriter.SortingOrder = slot;
            m_itemdict[slot] = item;
        }
        FileSystem.This().LoadStart<Sprite>("Assets/Vorn/" + name, sprite =>
        {
            if (item.spriter != null)
            {
                item.spriter.Sprite = sprite;
                item.spriter.Color = Color.Clear;
            }
            action(item);
        });
    }

    /// <summary>Stores the rule mask of that file name below "Assets/Vorn/Graphics/Comic/UI/Rule/" and calls back; one already recorded calls back at once.</summary>
    public void LoadRuleSprite(string name, Action action)
    {
        if (ruleSprites.ContainsKey(name))
        {
            action();
            return;
        }
        ruleSprites[name] = null;
        FileSystem.This().LoadStart<Sprite>("Assets/Vorn/Graphics/Comic/UI/Rule/" + name, sprite =>
        {
            ruleSprites[name] = sprite;
            action();
        });
    }

    public ComicItem? GetItem(int slot) => m_itemdict.GetValueOrDefault(slot);

    public SceneObject? GetEffect(int slot) => m_fxdict.TryGetValue(slot, out var effect) && effect.IsAlive ? effect : null;

    /// <summary>Every loaded actor.</summary>
    public IEnumerable<ComicUnit> Units => m_unitdict.Values;

    private static readonly System.Numerics.Vector3 Parked = new(0, 10000, 0);

    /// <summary>
    /// Loads an actor's model under <see cref="unitNode"/> and calls back with it; an actor already loaded is
    /// parked off stage and handed back at once. A model that cannot be had stands in as an empty object, so
    /// the script goes on with the actor's lines.
    /// </summary>
    public void LoadUnit(int unitId, int costumeId, Action<ComicUnit> action)
    {
        int ucid = unitId * 100 + costumeId;
        if (GetUnit(ucid) is { unitObject: { } model } loaded)
        {
            model.Transform.LocalPosition = Parked;
            action(loaded);
            return;
        }
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, AssetDownloader.UNIT_COMIC_UNIT_PATH, unitId, costumeId);
        UnitModelTemplates.Ensure(path);
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            SceneObject model;
            if (template != null)
            {
                model = SceneObject.Instantiate(template, unitNode ?? Owner);
                model.SetActive(true);
            }
            else
            {
                Log.Warning($"ComicBehaviour.LoadUnit: no model at {path}; the actor stands in empty");
                model = new SceneObject("ComicUnit");
                model.SetParent(unitNode ?? Owner);
            }
            var unit = new ComicUnit { unitObject = model };
            if (iconObject != null)
            {
                var icon = SceneObject.Instantiate(iconObject, model);
                icon.SetActive(true);
                unit.iconObject = icon;
            }
            AddUnit(ucid, unit);
            action(unit);
        });
    }

    /// <summary>Registers a loaded actor under its id (unit id × 100 + costume id).</summary>
    public void AddUnit(int ucid, ComicUnit unit) => m_unitdict[ucid] = unit;

    public ComicUnit? GetUnit(int ucid) => m_unitdict.GetValueOrDefault(ucid);

    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Lights the new speaker and dims the previous one, as the talk attributes allow.</summary>
    public void UpdateTeller(int ucid, int attr)
    {
        if (ucid != teller)
        {
            if ((attr & ComicDefine.TalkGrayProof) == 0 && GetUnit(teller) is { } previous)
                previous.SetColors(Gray with { A = previous.color.A });
            if ((attr & ComicDefine.TalkWhiteProof) == 0 && GetUnit(ucid) is { } next)
                next.SetColors(Color.White with { A = next.color.A });
            teller = ucid;
        }
        if ((attr & ComicDefine.TalkWhitening) != 0)
        {
            foreach (var unit in m_unitdict.Values)
                unit.color = Color.White;
        }
    }

    /// <summary>A tap on the story screen that no order has consumed yet.</summary>
    public void OnClickButton() => isClick = true;

    /// <summary>Replaces the player-name and hero-name escapes with the user's names.</summary>
    public static string ReplaceUserName(string text)
    {
        var user = User.This();
        return text.Replace("\u001bp", user?.player_name ?? "", StringComparison.Ordinal)
            .Replace("\u001bh", user?.hero_name ?? "", StringComparison.Ordinal);
    }
}

/// <summary>
/// The story camera's post effects: the monotone pass (tinted, sepia with the constants below) and the negative
/// pass, drawn over the world after everything the camera draws. Story orders switch them on and off.
/// </summary>
public class ComicPostEffect : Behaviour
{
    public const float c_sepia_r = 1.0f;
    public const float c_sepia_g = 0.84f;
    public const float c_sepia_b = 0.53f;

    public Material? monotoneMaterial;
    public Material? negaposiMaterial;

    private readonly List<Material> m_none = [];

    /// <summary>The passes on the camera, in the order they were added.</summary>
    public IReadOnlyList<Material> Commands => CameraPasses ?? m_none;

    /// <summary>True once the passes exist.</summary>
    public bool IsReady => monotoneMaterial != null;

    private List<Material>? CameraPasses => (GetComponent<Camera>() ?? Camera.Main)?.PostEffects;

    protected override void Start() => StartUp();

    /// <summary>Makes both passes; a derived camera effect runs this first in its own start-up.</summary>
    protected virtual void StartUp()
    {
        monotoneMaterial ??= new Material(ShaderNames.Monotone);
        negaposiMaterial ??= new Material(ShaderNames.NegaPosi);
    }

    public void AddMonotoneCommand(float r, float g, float b)
    {
        StartUp();
        monotoneMaterial!.SetColor("_Color", new Color(r, g, b, 1));
        CameraPasses?.Add(monotoneMaterial);
    }

    public void AddNegaPosiCommand()
    {
        StartUp();
        CameraPasses?.Add(negaposiMaterial!);
    }

    public void RemoveCommandBuffer() => CameraPasses?.Clear();
}

/// <summary>The battle camera's post effects: the same passes as the story's.</summary>
public sealed class BattlePostEffect : ComicPostEffect
{
}
