/*
 * Changes the picture cards in the player's book: flags, two kinds of growth, and recycling. Apart
 * from clearing new flags, which passes over unknown ids, each call checks its whole request
 * before it changes a card, and a refusal leaves the cards as they were. Growth finds its cost in
 * the master row for the step to be reached, so a missing row means no further growth. Changed
 * cards are marked with TouchPicture, while consumed ones go through RemovePicture. Recycling
 * relies on UnitApis for reading gains, taking off worn cards and granting the sum.
 */
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The calls that change picture cards: new flags, protection, growth and recycling. Costs and gains come
/// from the fixture master tables and go back in the reply's user-data delta.
/// </summary>
public sealed class PictureApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("picture_new_update", PictureNewUpdate);
        apis.Register("picture_protection", PictureProtection);
        apis.Register("picture_potential_limitbreak", PicturePotentialLimitbreak);
        apis.Register("picture_spec_actualize", PictureActualize);
        apis.Register("picture_recycle", PictureRecycle);
    }

    private static ApiReply PictureNewUpdate(ApiContext c)
    {
        var r = c.Decode<PictureIdsRequest>();
        // Ids that match no held card are skipped rather than refused, and a repeated id only sets
        // the same 0 again.
        foreach (var id in r.UserPictureIdList)
        {
            if (c.Book.Picture(id) is { } card)
            {
                card["is_new"] = 0;
                c.Book.TouchPicture(card);
            }
        }
        return c.Reply();
    }

    private static ApiReply PictureProtection(ApiContext c)
    {
        var r = c.Decode<PictureProtectionRequest>();
        if (c.Book.Picture(r.UserPictureId) is not { } card || r.IsProtection is not (0 or 1))
        {
            return ApiContext.Refuse("no such card, or the flag is not 0 or 1");
        }
        // A card set to 1 is refused both as limit break material and for recycling until the flag
        // is back at 0.
        card["is_protection"] = r.IsProtection;
        c.Book.TouchPicture(card);
        return c.Reply();
    }

    /// <summary>Consumes copies of the same card; each raises its potential by one, for the gold of the next step.</summary>
    private static ApiReply PicturePotentialLimitbreak(ApiContext c)
    {
        var r = c.Decode<PicturePotentialLimitbreakRequest>();
        var book = c.Book;
        if (book.Picture(r.UserPictureId) is not { } card || r.MaterialUserPictureIdList.Length == 0)
        {
            return ApiContext.Refuse("no such card, or no materials");
        }
        // Holds one entry per id sent, null for a card not held, so its count equals the number of
        // ids and can be compared with the distinct count below.
        var materials = r.MaterialUserPictureIdList.Select(book.Picture).ToList();
        var master = book.Master.Find("Picture", "id", PlayerBook.Int(card["picture_id"]));
        var rare = master is null ? 1 : MasterFixtures.Int(master, "rare");
        // Each material adds one step, whatever limit break it has itself. A card at 1 with two
        // materials aims for 3, and the row for 3 alone gives the gold.
        var target = PlayerBook.Int(card["potential_limitbreak"]) + materials.Count;
        var step = book.Master.Records("PicturePotentialLimitbreak").FirstOrDefault(x =>
            MasterFixtures.Int(x, "rare") == rare && MasterFixtures.Int(x, "potential_limitbreak") == target);
        // The card cannot be its own material, no id may come twice, and each material must be the
        // same picture, unprotected and not worn by a unit. TrySpend must stay last: it takes the
        // gold, and the short-circuit reaches it only once all other checks have passed.
        if (r.MaterialUserPictureIdList.Contains(r.UserPictureId) || r.MaterialUserPictureIdList.Distinct().Count() != materials.Count ||
            materials.Any(m => m is null || PlayerBook.Int(m["picture_id"]) != PlayerBook.Int(card["picture_id"]) ||
                PlayerBook.Int(m["is_protection"]) != 0 || PlayerBook.Num(m["equip_user_unit_id"]) != 0) ||
            step is null || !book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(step, "consume_gold")))
        {
            return ApiContext.Refuse("the materials or the gold do not allow this limit break");
        }
        foreach (var id in r.MaterialUserPictureIdList)
        {
            book.RemovePicture(id);
        }
        card["potential_limitbreak"] = target;
        book.TouchPicture(card);
        var album = PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "picture_list"), "picture_id", PlayerBook.Int(card["picture_id"]));
        // The album keeps the highest limit break reached for this picture, so it is only ever
        // raised: an entry at 4 stays at 4 when another copy reaches 2.
        if (album is not null && PlayerBook.Int(album["potential_limitbreak"]) < target)
        {
            album["potential_limitbreak"] = target;
            book.TouchElement("album", "picture_list", "picture_id", album);
        }
        return c.Reply();
    }

    /// <summary>Raises a card's stats one step for the item and gold of that step.</summary>
    private static ApiReply PictureActualize(ApiContext c)
    {
        var r = c.Decode<UserPictureRequest>();
        var book = c.Book;
        if (book.Picture(r.UserPictureId) is not { } card || book.Master.Find("Picture", "id", PlayerBook.Int(card["picture_id"])) is not { } master)
        {
            return ApiContext.Refuse("no such card");
        }
        var next = PlayerBook.Int(card["spec_actualize"]) + 1;
        // The row must match the card's type, its rarity and the step after its present one; a
        // card at step 2 looks for 3.
        var step = book.Master.Records("PictureActualize").FirstOrDefault(x => MasterFixtures.Int(x, "picture_type") == MasterFixtures.Int(master, "type") &&
            MasterFixtures.Int(x, "rare") == MasterFixtures.Int(master, "rare") && MasterFixtures.Int(x, "spec_actualize") == next);
        // Item and gold are both checked before either is spent. Spending them in turn without
        // this could take the items and then fail on the gold.
        if (step is null || book.ItemCount(MasterFixtures.Int(step, "item_id")) < MasterFixtures.Num(step, "item_value") ||
            book.Held(PlayerBook.TypeGold, 0) < MasterFixtures.Num(step, "consume_gold"))
        {
            return ApiContext.Refuse("at the highest step, or not enough items or gold");
        }
        book.TrySpend(PlayerBook.TypeItem, MasterFixtures.Int(step, "item_id"), MasterFixtures.Num(step, "item_value"));
        book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(step, "consume_gold"));
        card["spec_actualize"] = next;
        book.TouchPicture(card);
        return c.Reply();
    }

    private static ApiReply PictureRecycle(ApiContext c)
    {
        var r = c.Decode<PictureIdsRequest>();
        var book = c.Book;
        var cards = r.UserPictureIdList.Select(book.Picture).ToList();
        // One bad card refuses the whole list. Repeated ids are refused so that a card's gains
        // cannot count twice. Unlike in a limit break, a worn card is allowed here.
        if (cards.Count == 0 || r.UserPictureIdList.Distinct().Count() != cards.Count ||
            cards.Any(p => p is null || PlayerBook.Int(p["is_protection"]) != 0))
        {
            return ApiContext.Refuse("the cards are not held, or locked");
        }
        var gains = new List<ObjectTriple>();
        foreach (var card in cards)
        {
            var recycleId = book.Master.Find("Picture", "id", PlayerBook.Int(card!["picture_id"])) is { } m ? MasterFixtures.Int(m, "recycle_id") : 0;
            // Gains depend on the exact growth of the card: one at spec_actualize 2 and
            // potential_limitbreak 1 needs the row holding both values. A card without a matching
            // row is still removed, but yields nothing.
            var record = book.Master.Records("PictureRecycle").FirstOrDefault(x => MasterFixtures.Int(x, "recycle_id") == recycleId &&
                MasterFixtures.Int(x, "spec_actualize") == PlayerBook.Int(card["spec_actualize"]) &&
                MasterFixtures.Int(x, "potential_limitbreak") == PlayerBook.Int(card["potential_limitbreak"]));
            if (record is not null)
            {
                gains.AddRange(UnitApis.RecycleGains(record, ("object1_type", "object1_id", "object1_value"), ("object2_type", "object2_id", "object2_value"),
                    ("object3_type", "object3_id", "object3_value")));
            }
            // A worn card may go after the player has been warned: it leaves its unit's slot first.
            if (book.Unit(PlayerBook.Num(card["equip_user_unit_id"])) is { } holder)
            {
                UnitApis.Unequip(book, holder, PlayerBook.Num(card["user_picture_id"]));
            }
            book.RemovePicture(PlayerBook.Num(card["user_picture_id"]));
        }
        // The gains of all the cards are gathered first and granted together, after the last card
        // has left the book.
        return c.Reply(new UnitApis.RecycleResponse(UnitApis.GrantSummed(book, gains)));
    }

    // ---- shapes ----

    private sealed record UserPictureRequest(long UserPictureId);
    private sealed record PictureIdsRequest(long[] UserPictureIdList);
    private sealed record PictureProtectionRequest(long UserPictureId, int IsProtection);
    private sealed record PicturePotentialLimitbreakRequest(long UserPictureId, long[] MaterialUserPictureIdList);
}
