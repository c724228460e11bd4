using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn.State;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>The mail box (a mail's presents received) and the missions (a cleared mission's reward taken).</summary>
public sealed partial class SecondRoad
{
    // ---- the mail box ----

    /// <summary>The segment "mail-missions": a mail received, then a mission's reward.</summary>
    private IEnumerator MailAndMissions()
    {
        yield return MailClaim();
        yield return MissionClaim();
    }

    /// <summary>The mail the road receives: an item and gold.</summary>
    private const long ROAD_MAIL = 5002;

    private static MailBoxBehaviour Box => MailBoxBehaviour.This!;

    private static MailBoxCell? MailCell(long id) =>
        Box.Owner.GetComponentsInChildren<MailBoxCell>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && c.Item?.mail.id == id);

    private JsonObject HeldMail(long id) =>
        PlayerBook.FindIn(Server.Player.Root["server"]!["mails"]!.AsArray(), "id", id)!;

    private IEnumerator OpenMailBox(string step)
    {
        yield return Home(step + ": home");
        yield return Tap(step + ": home: the mail box", HomeBehaviour.This!.Owner.Find("MessageButton")!);
        yield return Settled("the mail box's list", () => MailBoxBehaviour.This is { Owner.ActiveInHierarchy: true } && Box.Rows.Any());
    }

    /// <summary>Receives one mail from its row and the details' button; waits for the stand-in to mark it taken.</summary>
    private IEnumerator ReceiveMail(string step, long id)
    {
        yield return UntilReady($"mail {id} in the list", () => MailCell(id) != null);
        yield return Tap($"{step}: the row of mail {id}", MailCell(id)!.m_frame);
        yield return UntilReady($"mail {id} in the details", () => Box.m_details.IsOpen && Box.m_details.m_receiveButton.Interactable);
        var ground = Box.Owner.Find("DetailsGround")!.RectTransform!;
        yield return Until($"{step}: the details over their ground", () => Box.m_details.Owner.RectTransform!.WorldRect == ground.WorldRect, 5);
        yield return Tap($"{step}: receive", Box.m_details.m_receiveButton.Owner);
        yield return UntilReady($"mail {id} taken", () => PlayerBook.Num(HeldMail(id)["open_type"]) > 0 && MailCell(id) is { m_receivedStamp.ActiveSelf: true });
        yield return Frames(5);
    }

    /// <summary>
    /// Before a mail is chosen the place of its details is not bare: a well of the pane's size lies there with a drawn
    /// letter on it (a picture, not a box of one colour), and the pane opens over it (see <see cref="ReceiveMail"/>).
    /// </summary>
    private static void DetailsGroundShown(string screen)
    {
        var pane = Box.m_details.Owner;
        Assert.False(Box.m_details.IsOpen, $"{screen}: the details are open before a mail is chosen");
        var ground = Box.Owner.Find("DetailsGround");
        Assert.True(ground is { ActiveInHierarchy: true }, $"{screen}: nothing is shown where the details open");
        Assert.Equal(pane.Parent, ground.Parent);
        Assert.True(ground.SiblingIndex < pane.SiblingIndex, $"{screen}: the details' ground lies over the pane");
        var letter = ground.GetComponentsInChildren<UIImage>().Single(i => i.Owner != ground).Sprite;
        Assert.True(letter is { Rect.Width: > 1, Rect.Height: > 1 }, $"{screen}: the details' ground shows no drawn letter");
    }

    private IEnumerator MailClaim()
    {
        yield return OpenMailBox("mail");
        yield return Look("mail");
        DetailsGroundShown("mail");
        // The list is the stand-in's mails, newest first; the home's badge counts those not received.
        var unread = Server.Player.Root["server"]!["mails"]!.AsArray().OfType<JsonObject>().Where(m => PlayerBook.Num(m["open_type"]) <= 0).ToList();
        Assert.Equal(Server.Player.Root["server"]!["mails"]!.AsArray().Count, Box.Rows.Count());
        Assert.Equal(unread.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), HomeBehaviour.This!.m_mailCount.Text);

        long gold = Held("gold"), stones = HeldItem(201);
        var presents = PlayerBook.Triples(HeldMail(ROAD_MAIL)["present_list"]);
        yield return ReceiveMail("mail", ROAD_MAIL);
        Assert.Equal(gold + presents.Where(p => p.ObjectType == PlayerBook.TypeGold).Sum(p => p.ObjectValue), Held("gold"));
        Assert.Equal(stones + presents.Where(p => p.ObjectType == PlayerBook.TypeItem && p.ObjectId == 201).Sum(p => p.ObjectValue), HeldItem(201));
        Assert.Equal((unread.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), HomeBehaviour.This!.m_mailCount.Text);
        // The header's gold is the stand-in's.
        Assert.Equal(User.This()!.gold, Held("gold"));
        yield return Tap("mail: close", Box.Owner.Find("BackButton")!);
        yield return Home("mail: home again");
    }

    // ---- the missions ----

    private static MissionBehavior Missions => MissionBehavior.This!;

    private static MissionCellBehavior? MissionCell(int id) =>
        Missions.missionContent.Owner.Children.Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.GetComponent<MissionCellBehavior>()!)
            .FirstOrDefault(c => c.m_tag?.id == id);

    private int[] HeldReceivedMissions() =>
        [.. Server.Player.Root["server"]!["missions"]!["received"]!.AsArray().Select(n => PlayerBook.Int(n)).Order()];

    private IEnumerator MissionClaim()
    {
        yield return Home("missions: home");
        yield return Tap("missions: home: the missions", HomeBehaviour.This!.Owner.Find("MissionButton")!);
        yield return Arrive("missions", () => MissionBehavior.This is { IsReady: true } && MissionBehavior.loadCount == 0 && OnScene("MissionScene"), 20);

        // Every reward a cell shows lies clear of its button, where a player can see it.
        foreach (var listed in Missions.missionContent.Owner.Children.Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.GetComponent<MissionCellBehavior>()!))
            foreach (var icon in listed.rewardImages.Where(i => i.Owner.ActiveInHierarchy))
                Assert.False(icon.Owner.RectTransform!.WorldRect.Overlaps(listed.cellButton.Owner.RectTransform!.WorldRect),
                    $"mission {listed.m_tag?.id}: the reward {icon.Owner.Path} lies under the button");

        // A cleared mission reads its target reached, an open one short of it: the world's progress agrees with the
        // targets of the master data.
        foreach (var listed in Missions.missionContent.Owner.Children.Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.GetComponent<MissionCellBehavior>()!))
        {
            var (tag, reads) = (listed.m_tag!, listed.progressLabel.Text);
            var target = tag.complete_value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (tag.status == 1)
                Assert.True(reads == target + "/" + target, $"mission {tag.id}, cleared, reads {reads}");
            else
                Assert.True(tag.current_value < tag.complete_value, $"mission {tag.id}, open, reads {reads}");
        }

        // The first cleared mission of the list: its reward goes to the account, and the dialog shows what came.
        var cleared = Server.Player.Root["server"]!["missions"]!["cleared"]!.AsArray().Select(n => PlayerBook.Int(n)).Except(HeldReceivedMissions()).ToHashSet();
        var cell = Missions.missionContent.Owner.Children.Where(c => c.ActiveSelf && c.IsAlive).Select(c => c.GetComponent<MissionCellBehavior>()!)
            .First(c => cleared.Contains(c.m_tag!.id));
        int id = cell.m_tag!.id;
        Assert.Equal(MissionScene.RECEIVE_TEXT, cell.buttonLabel.Text);
        var wallet = Wallet();
        yield return Tap($"missions: receive mission {id}", cell.cellButton.Owner);
        yield return UntilReady("the mission's rewards", () => Live<RewardDialogBehaviour>() is { } d && d.Cells.Any());
        yield return Frames(20);
        yield return Look("missions-reward");
        var dialog = Live<RewardDialogBehaviour>()!;
        var shown = dialog.Cells.Select(c => (c.objectType, c.objectID, c.objectValue)).ToList();
        Assert.Contains(id, HeldReceivedMissions());
        AssertGained(wallet, shown);
        yield return Tap("missions: close the rewards", dialog.Owner);
        yield return UntilReady("the rewards to close", () => !dialog.Owner.IsAlive && MissionBehavior.loadCount == 0);
        Assert.Null(MissionCell(id));
        yield return HeaderBack("missions: back");
        yield return Home("missions: home again");
    }

    /// <summary>What the account holds of each kind a reward can bring, as the stand-in holds it.</summary>
    private Dictionary<(int Type, int Id), long> Wallet()
    {
        var wallet = new Dictionary<(int, int), long>
        {
            [(PlayerBook.TypeGold, 0)] = Held("gold"),
            [(PlayerBook.TypeOrb, 0)] = Held("orb/free") + Held("orb/purchased"),
        };
        foreach (var item in Server.Player.User["item"]!["item_list"]!.AsArray().OfType<JsonObject>())
            wallet[(PlayerBook.TypeItem, PlayerBook.Int(item["item_id"]))] = PlayerBook.Num(item["num"]);
        return wallet;
    }

    /// <summary>The stand-in's wallet grew by what a reward dialog showed, for the kinds a wallet counts.</summary>
    private void AssertGained(Dictionary<(int Type, int Id), long> before, IEnumerable<(int Type, int Id, int Amount)> shown)
    {
        var after = Wallet();
        foreach (var group in shown.GroupBy(s => (s.Type, s.Type == PlayerBook.TypeItem ? s.Id : 0)))
        {
            if (!after.ContainsKey(group.Key))
                continue;
            Assert.True(after[group.Key] == before.GetValueOrDefault(group.Key) + group.Sum(s => s.Amount),
                $"the stand-in holds {after[group.Key]} of {group.Key}, had {before.GetValueOrDefault(group.Key)}, and the dialog showed {group.Sum(s => s.Amount)} more");
        }
    }
}
