using DunVortle;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.RewardBoxes;

/// <summary>
/// A reward-box screen as the results hold it, made small: the screen with its container and continue prompt under
/// a win panel's reward-item panel, and the given number of box widgets, each item offer paid behind its price tag.
/// </summary>
internal sealed class RewardBoxScene
{
    /// <param name="win">A win panel whose reward-item panel takes the screen, left closed; without one the scene makes its own and opens it.</param>
    public RewardBoxScene(int boxes = 6, WinUI? win = null)
    {
        SceneObject? parent;
        if (win != null)
        {
            Win = win;
            parent = win.rewardItemPanel;
        }
        else
        {
            var panel = new SceneObject("Win");
            panel.SetActive(false);
            Win = panel.AddComponent<WinUI>();
            Win.x2RewardsBtn = Child("X2Rewards", panel).AddComponent<Norva.UI.Common.CommonButton>();
            Win.rewardItemPanel = Child("RewardItemPanel", panel);
            panel.SetActive(true);
            parent = Win.rewardItemPanel;
        }

        SceneObject root = parent == null ? new SceneObject("RewardBoxes") : Child("RewardBoxes", parent);
        root.SetActive(false);
        Screen = root.AddComponent<RewardBoxUI>();
        Screen.container = Child("Container", root);
        Screen.continueText = Child("Continue", root);
        for (int i = 0; i < boxes; i++)
        {
            Boxes.Add(Box("Box" + i, Screen.container));
        }

        root.SetActive(true);

        // The full box opened the panel that holds the screen.
        if (win == null)
        {
            Win.ShowRewardItemPanel();
        }
    }

    public WinUI Win { get; }

    public RewardBoxUI Screen { get; }

    public List<RewardBoxUIItem> Boxes { get; } = new();

    /// <summary>Every content in the order the boxes were given them, read from the widgets.</summary>
    public List<string> Contents() => Boxes.Where(b => b.currentItem != null).Select(b => b.currentItem!.ToString()).ToList();

    private static SceneObject Child(string name, SceneObject parent) =>
        UIRect.Create(name, parent.Transform).SceneObject;

    private static RewardBoxUIItem Box(string name, SceneObject parent)
    {
        SceneObject o = Child(name, parent);
        RewardBoxUIItem box = o.AddComponent<RewardBoxUIItem>();
        box.hiddenObject = Child("Closed", o);
        box.selectedObject = Child("Selected", o);
        box.currencyReward = Child("Amount", o);
        box.currencyValue = Child("Value", box.currencyReward).AddComponent<RichText>();
        box.goldIcon = Child("GoldIcon", box.currencyReward);
        box.moneyIcon = Child("MoneyIcon", box.currencyReward);
        box.watchAdsButton = Child("WatchAds", o);
        box.itemRewardPreview = Child("Preview", o).AddComponent<Image>();
        SceneObject price = Child("Price", o);
        box.priceTag = price.AddComponent<PriceTag>();
        box.priceTag.priceText.Pyxo_Text = Child("PriceText", price).AddComponent<RichText>();
        box.priceTag.onPaymentSuccessful.AddListener(box.BuyItem);
        box.discountText = Child("Discount", o).AddComponent<RichText>();
        return box;
    }
}
