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
    public SpriteRenderer? bgSprite;

    /// <summary>Root of the story UI, hidden when a battle takes over.</summary>
    public SceneObject? uiPanel;

    /// <summary>Parent of every actor model.</summary>
    public SceneObject? unitNode;

    public ComicMessagePanel? messagePanel;
    public ComicLogPanel? logPanel;
    public ComicPromptPanel? promptPanel;
    public ComicSelectPanel? selectPanel;

    private ComicScript m_cmcscr = new();
    private readonly Dictionary<int, ComicUnit> m_unitdict = [];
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
    }

    // Every order of a pass reads the same frame time, whether a script plays or not.
    protected override void Update() => gameTime = Time.DeltaTime;

    /// <summary>
    /// Loads the script at the path below the story root and makes it current. A script that cannot be had or
    /// is refused leaves an empty script that has already ended, so the caller goes on as after its end.
    /// </summary>
    public IAsyncOperation Load(string path) => StartRoutine(LoadRoutine(path));

    private IEnumerator LoadRoutine(string path)
    {
        ComicScript? script = null;
        if (!path.StartsWith(ComicScriptFile.ROOT, StringComparison.Ordinal) || !ComicScriptFile.IsContainedPath(path[ComicScriptFile.ROOT.Length..]))
        {
            Log.Error($"ComicBehaviour.Load: refused \"{path}\": the path leaves the story root");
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
    // restored. Destroying the camera's children also drops the camera effects, so no later script finds one.
    private void EndScript()
    {
        orderIndex++;
        m_exelist.Clear();
        RegistrySystem.This().Write();
        var camera = Camera.Main;
        if (camera == null)
            return;
        if (camera.GetComponent<ComicPostEffect>() is { } post)
        {
            post.monotone = false;
            post.negaPosi = false;
        }
        var cameraObject = camera.Owner;
        for (int i = cameraObject.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(cameraObject.GetChild(i));
        if (camera.GetComponent<CameraArea>() is { } area)
            camera.OrthographicSize = area.cameraSize;
    }

    /// <summary>The skip button's action: go on at the next skip point, or end the script after the last one.</summary>
    public void Skip()
    {
        int next = m_cmcscr.m_skplist.FirstOrDefault(s => s >= orderIndex, -1);
        orderIndex = next < 0 ? m_cmcscr.m_odrlist.Count : next;
        m_exelist.Clear();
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

/// <summary>The static values the story scene plays next.</summary>
public static class StoryBehaviour
{
    /// <summary>The script path, relative to "Assets/Vorn/Comics/uo/".</summary>
    public static string comicPath = "";

    public static int episodeID;

    static StoryBehaviour() => EngineTestReset.Register(static () =>
    {
        comicPath = "";
        episodeID = 0;
    });
}

/// <summary>
/// The story camera's post effects: the monotone and negative passes that story orders switch on
/// and off, created when the component starts.
/// </summary>
public class ComicPostEffect : Behaviour
{
    public bool monotone;
    public bool negaPosi;

    /// <summary>True once the passes exist.</summary>
    public bool IsReady { get; private set; }

    protected override void Start() => IsReady = true;
}

/// <summary>The battle camera's post effects: the same passes as the story's.</summary>
public sealed class BattlePostEffect : ComicPostEffect
{
}
