namespace Throttlevale.Game.Data;

/// <summary>"special_offer": the timed bundle of coins, a bike and no ads.</summary>
[Serializable]
public class SpecialOfferData
{
    public bool enabled;
    public int available_on_session_number;
    public int timer_minutes;
    public int coins_amount;
    public string? bike_id;
}

/// <summary>"ads_reward": the coins-for-ad popup.</summary>
[Serializable]
public class AdsRewardData
{
    public bool enabled;
    public int reward_coins_amount;
}

/// <summary>"store_config": the coin packs of the store.</summary>
[Serializable]
public class StoreRewardData
{
    public StoreRewardItem[]? store_items;
}

[Serializable]
public class StoreRewardItem
{
    public string? item_id;
    public int coins_reward;
}

/// <summary>"mode_buttons": the race modes the race-type screen offers, in order.</summary>
[Serializable]
public class ModeButtonsModel
{
    public string[]? mode_buttons;
}
