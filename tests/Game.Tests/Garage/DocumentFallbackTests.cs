/*
 * Boots the garage on remote documents that are broken or incomplete and reads what the popups
 * then show. Both tests write the documents before Start, open popups by event and compare their
 * texts with known amounts.
 */
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Garage;

/// <summary>The popups' documents: an unreadable one falls back to the built-in default; a store pack without an entry is hidden.</summary>
public sealed class DocumentFallbackTests : MenuPopupFixture
{
    [Fact]
    public void Unreadable_offer_documents_read_as_the_built_in_ones()
    {
        // Three ways to be unreadable: plain text, an array where an object belongs, and text that
        // breaks off after its opening brace.
        WriteRemote(("ads_reward", "\"not a document\""), ("special_offer", "[1, 2]"), ("store_config", "\"{\""));
        Start();
        AdsRewardView ads = Open<AdsRewardView>(EventGlobal.E_AdsReward);
        WaitForText(ads.RewardCoinsAmount!);
        Assert.Equal("250", ads.RewardCoinsAmount!.Value);
        ads.BackBtn!.Press();

        SpecialOfferView offer = Open<SpecialOfferView>(EventGlobal.E_SpecialOffer);
        WaitForText(offer.CoinsRewardTxt!);
        Assert.Equal("5000", offer.CoinsRewardTxt!.Value);
        offer.BackBtn!.Press();

        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store);
        Assert.Equal("15\u00A0000", store.LargeCoinsRewardTxt!.Value);
    }

    [Fact]
    public void A_pack_without_an_entry_is_hidden_and_the_others_still_sell()
    {
        // The amounts differ from the built-in 2000 and 15000, so seeing 1500 and 9000 proves that
        // the document was read and only the missing medium pack dropped out.
        WriteRemote(("store_config", """{ "store_items": [ { "item_id": "small_coins", "coins_reward": 1500 }, { "item_id": "large_coins", "coins_reward": 9000 } ] }"""));
        Start();
        StoreScreenView store = Open<StoreScreenView>(EventGlobal.E_Store);
        Assert.False(store.MediumCoinsBtnPanel!.GameObject.ActiveSelf);
        Assert.Equal(("1\u00A0500", "9\u00A0000"), (store.SmallCoinsRewardTxt!.Value, store.LargeCoinsRewardTxt!.Value));
        int before = Coins;
        store.LargeCoinsBtn!.Press();
        // The sale pays the document's 9000, the same amount the label shows.
        Assert.Equal(before + 9000, Coins);
        Assert.Contains("Store item is missing: medium_coins", TakeErrors());
    }
}
