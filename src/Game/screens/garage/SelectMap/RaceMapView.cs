/*
 * Draws one map card from its model and the player's stored progress. SetView fills in the name
 * and score face, then picks one of three states, coming soon, locked with a price, or open, and
 * Show applies it. The toggle's Interactable flag doubles as the record of whether the map can be
 * played, which the map screen's mediator reads for its Play button.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>One endless map card: name, best score or plain face, and its lock, price or coming-soon state.</summary>
public class RaceMapView : Component
{
    public const string NoScoreText = "- 0 -";

    public string roadId = "";
    public Toggle mapToggle = null!;
    public Text mapName = null!;
    public Text mapName2 = null!;
    public Text score = null!;
    public GameObject scoreHolder = null!;
    public GameObject baseHolder = null!;
    public Image scoreImage = null!;
    public Sprite? goldTrophy;
    public Sprite? greyTrophy;
    public Button buyBtn = null!;
    public Text buyCost = null!;
    public Image locked = null!;
    public Text comingSoon = null!;

    public string RoadId => roadId;
    public Toggle MapToggle => mapToggle;
    public Text MapName => mapName;
    public Button BuyBtn => buyBtn;

    /// <summary>
    /// Can be called again on the same card, for instance after a purchase, since each call sets
    /// the whole state anew.
    /// </summary>
    public void SetView(RaceMapModel model, bool isBought, bool isBestScoreFlowEnabled)
    {
        string key = model.road_id ?? "";
        string title = CoinsText.Localized(key);
        mapName.Value = title;
        mapName2.Value = title;

        scoreHolder.SetActive(isBestScoreFlowEnabled);
        baseHolder.SetActive(!isBestScoreFlowEnabled);
        if (isBestScoreFlowEnabled)
        {
            string scoreKey = PrefsConst.GetRaceMaxScoreKey(key);
            // Testing for the key keeps a stored score of 0, shown as "0" with the gold trophy,
            // apart from no score at all.
            bool hasScore = Prefs.HasKey(scoreKey);
            scoreImage.Sprite = hasScore ? goldTrophy : greyTrophy;
            score.Value = hasScore ? Prefs.GetInt(scoreKey).ToString(System.Globalization.CultureInfo.InvariantCulture) : NoScoreText;
        }

        if (model.is_coming_soon)
        {
            Show(locked: false, comingSoon: true, buy: false, open: false);
            // Has to follow the face choice above, which has just switched one of the two holders
            // on.
            baseHolder.SetActive(false);
            scoreHolder.SetActive(false);
        }
        else if (!isBought && model.coins_to_unblock > 0)
        {
            // An unbought map costing 500 is locked with its price shown; one costing 0 falls
            // through to the open state without being bought.
            Show(locked: true, comingSoon: false, buy: true, open: false);
            buyCost.Value = model.coins_to_unblock.ToString(Shell.TextSettingsConst.TextCoinsFormat, Shell.TextSettingsConst.TextCultureSettings);
        }
        else
        {
            Show(locked: false, comingSoon: false, buy: false, open: true);
        }
    }

    private void Show(bool locked, bool comingSoon, bool buy, bool open)
    {
        this.locked.GameObject.SetActive(locked);
        this.comingSoon.GameObject.SetActive(comingSoon);
        buyBtn.GameObject.SetActive(buy);
        mapToggle.Interactable = open;
    }
}
