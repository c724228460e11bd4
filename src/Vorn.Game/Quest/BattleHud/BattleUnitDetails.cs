/*
 * Builds a battle unit's details view step by step and ties input blocking to its life. Show turns
 * input off and loads the prefab; Initialize hides the root and starts Load, which adds the
 * header, starts the model, name plate and information loads, and waits on one shared counter.
 * Open then reveals everything and passes on the callback that turns input back on. OnBackClick
 * turns input off again, plays the view out and ends in Close, which Load also calls directly when
 * the user data lacks the unit.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The details of one of the player's units during a battle: a title header with a back button, the unit's
/// model, its name plate and the information page with the battle unit's current values. It is made for one
/// unit, never reused, and destroyed when it closes; closing hands control back to the caller.
/// </summary>
public sealed class BattleUnitDetails : Behaviour
{
    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/BattleUnitDetails";
    /// <summary>
    /// Unit id padded to four digits, then file id to two: unit 12 with file 3 gives
    /// "Assets/Vorn/Units/0012/03/CanvasUnit".
    /// </summary>
    public const string UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/CanvasUnit";
    public const string TITLE_KEY = "MEMBER_TITLE";

    public SceneObject? m_rootGO;
    [NotCopied] public SceneObject? m_unitGO;
    [NotCopied] private Action? m_closeCallback;
    /// <summary>
    /// Set as soon as a back click is accepted, while m_closed is set only once Close runs; the
    /// hide animation plays between the two.
    /// </summary>
    [NotCopied] private bool m_closing;
    [NotCopied] private bool m_closed;

    public UnitDetailsNamePlate? NamePlate { get; private set; }
    public UnitDetailsInformation? Information { get; private set; }

    /// <summary>Opens the view under the parent. When it cannot be made, input comes back and the callback runs at once.</summary>
    public static void Show(Transform parent, Battle.PlayerUnit playerUnit, Action? callback)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(PREFAB_PATH, template =>
        {
            // The load may finish after the parent was destroyed, so that is checked before
            // anything is instantiated under it.
            var view = template == null || parent.Owner.IsDestroyed ? null
                : SceneObject.Instantiate(template, parent.Owner).GetComponent<BattleUnitDetails>();
            if (view == null)
            {
                Log.Error("BattleUnitDetails: cannot make " + PREFAB_PATH + "; the battle goes on");
                gate.EnableEvent();
                callback?.Invoke();
                return;
            }
            view.Owner.SetActive(true);
            // EnableEvent travels as the open callback, so input stays off through all the loading
            // and returns only once the page is shown, or in Close if the unit is not found.
            view.Initialize(playerUnit, gate.EnableEvent, callback);
        });
    }

    public void Initialize(Battle.PlayerUnit playerUnit, Action? openCallback, Action? closeCallback)
    {
        m_rootGO?.SetActive(false);
        m_closeCallback = closeCallback;
        StartRoutine(Load(playerUnit, () => Open(openCallback)));
    }

    /// <summary>
    /// Runs the callback only after every load has reported back, successful or not; when the unit
    /// is missing it closes the view and never runs it.
    /// </summary>
    public IEnumerator Load(Battle.PlayerUnit playerUnit, Action? callback)
    {
        var root = (m_rootGO ?? Owner).Transform;
        // The back key closes the view, not the menu waiting behind it.
        yield return VornHeader.LoadTitleHeader(root, TITLE_KEY, header => header?.Owner.Find("BackButton")?.AddComponent<BackKeyBehavior>(),
            OnBackClick, null);

        var db = MasterDB.This();
        var userUnit = User.This()?.unit?.Find(playerUnit.uuid);
        if (userUnit is null)
        {
            // Nothing to show: the view closes as the back button closes it.
            Log.Error("BattleUnitDetails: unit " + playerUnit.uuid.ToString(CultureInfo.InvariantCulture) + " is not in the user data");
            // Open will not run on this path, so Close is what undoes the DisableEvent made in
            // Show.
            Close();
            yield break;
        }
        var row = db.UnitPosition?.Find(userUnit.equip_costume_id, UnitPositionMaster.PLACE_UNIT_DETAILS);
        var costume = row is null ? null : db.Costume?.Find(row.costume_id);

        // One count each for the model, the name plate and the information page. Every path
        // through a load must lower it exactly once: a missed decrement leaves the wait below
        // running forever, an extra one opens the view too early.
        int pending = 3;
        if (row is null || costume is null)
        {
            Log.Warning("BattleUnitDetails: costume " + userUnit.equip_costume_id.ToString(CultureInfo.InvariantCulture) +
                " has no place on the details screen; the view shows no model");
            // No model load is started here, so its share comes off at once and the wait begins
            // from 2.
            pending--;
        }
        else
        {
            var path = string.Format(CultureInfo.InvariantCulture, UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
            UnitModelTemplates.EnsureCanvasUnit(path);
            FileSystem.This().LoadStart<SceneObject>(path, template =>
            {
                // The view can be destroyed while the model loads, and then nothing may be
                // attached to it.
                if (template != null && !IsDestroyed)
                {
                    m_unitGO = SceneObject.Instantiate(template, root.Owner);
                    m_unitGO.SetActive(true);
                    // The row's offsets are in hundredths of the rectangle's units: x 1.5 becomes
                    // 150.
                    if (m_unitGO.RectTransform is { } rt)
                        rt.AnchoredPosition = new Vector2(row.x * 100, row.y * 100);
                    m_unitGO.Transform.LocalScale = new Vector3(row.scale, row.scale, 0);
                    // The loads can finish in any order; moving the model to the front of the
                    // child list keeps its place independent of that.
                    m_unitGO.SetAsFirstSibling();
                }
                else
                {
                    Log.Error("BattleUnitDetails: cannot load the model " + path);
                }
                pending--;
            });
        }

        FileSystem.This().LoadStart<SceneObject>(UnitDetails.NAME_PLATE_PREFAB_PATH, template =>
        {
            NamePlate = Place<UnitDetailsNamePlate>(template, root);
            if (NamePlate == null)
            {
                pending--;
                return;
            }
            NamePlate.Initialize(UnitDetails.ShowMode.Battle);
            // The name plate loads further content of its own, so its count drops when that is
            // done, not when the prefab arrives.
            NamePlate.LoadStart(() => pending--);
        });
        FileSystem.This().LoadStart<SceneObject>(UnitDetails.INFORMATION_PREFAB_PATH, template =>
        {
            Information = Place<UnitDetailsInformation>(template, root);
            if (Information == null)
            {
                pending--;
                return;
            }
            Information.Initialize(UnitDetails.ShowMode.Battle);
            Information.SetPlayerUnit(playerUnit);
            Information.LoadStart(userUnit.user_unit_id, () => pending--);
        });
        while (pending > 0)
            yield return null;

        NamePlate?.SetUnit(userUnit.user_unit_id);
        callback?.Invoke();
    }

    /// <summary>
    /// Returns null when the template failed to load, the view is gone or the copy holds no T;
    /// callers then lower the counter themselves, so one missing part doesn't block the rest.
    /// </summary>
    private T? Place<T>(SceneObject? template, Transform root) where T : Component
    {
        if (template == null || IsDestroyed)
        {
            Log.Error("BattleUnitDetails: a part of the view is missing; it shows without it");
            return null;
        }
        var copy = SceneObject.Instantiate(template, root.Owner);
        copy.SetActive(true);
        return copy.GetComponentInChildren<T>(includeInactive: true);
    }

    /// <summary>
    /// The root is activated before the parts are refreshed and shown. Without an information page
    /// the callback runs directly, since otherwise input would never come back.
    /// </summary>
    public void Open(Action? callback)
    {
        m_rootGO?.SetActive(true);
        NamePlate?.DisplayUpdate();
        Information?.DisplayUpdate();
        if (Information != null)
            Information.Show(callback);
        else
            callback?.Invoke();
        NamePlate?.Show(false);
    }

    /// <summary>Back: the model goes at once, the name plate and the page play out, then the caller gets control again.</summary>
    public void OnBackClick()
    {
        if (m_closing)
            return;
        m_closing = true;
        // Held off while the parts play out; Close makes the matching EnableEvent.
        PentopSystem.This().DisableEvent();
        if (m_unitGO is { IsAlive: true } model)
            SceneObject.Destroy(model);
        m_unitGO = null;
        NamePlate?.Hide();
        if (Information != null)
            Information.Hide(Close);
        else
            Close();
    }

    private void Close()
    {
        // A second pass would enable input once more than it was disabled.
        if (m_closed)
            return;
        m_closed = true;
        m_closing = true;
        PentopSystem.This().EnableEvent();
        var callback = m_closeCallback;
        // Cleared before the call so the caller's action can't be run again from here; the view
        // itself is destroyed only after the callback returns.
        m_closeCallback = null;
        callback?.Invoke();
        SceneObject.Destroy(Owner);
    }
}
