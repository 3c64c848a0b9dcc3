/*
 * Builds a small results scene in its constructor and hands the parts to tests. The root is
 * inactive while components are added and fields assigned, and it is activated last, when both
 * panels are wired. The win and lose objects keep their own inactive flag, so a test opens one of
 * them through Results.ShowResultsUI. The static helpers then read a counter's label or press an
 * offer's button.
 */
using DunVortle;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Game.Tests.Results;

/// <summary>
/// A results screen as the run scene holds it, made small: the win panel with its lines, buttons and animator, the
/// lose panel with a free offer and an offer paid in money behind its button, both panels closed.
/// </summary>
internal sealed class ResultsScreen
{
    /// <summary>
    /// Written to both offers at the start, so a test can tell a label left alone from one replaced
    /// by a price.
    /// </summary>
    public const string FreeLabel = "FREE";

    public ResultsScreen(bool goldLine = true)
    {
        var root = new SceneObject("Results");
        root.SetActive(false);
        Results = root.AddComponent<GameResultsUI>();

        SceneObject win = Child("Win", root);
        win.SetActive(false);
        Animator = win.AddComponent<Animator>();
        Win = win.AddComponent<WinUI>();
        Win.moneyPanel = Child("MoneyLine", win);
        Win.moneyText = Counter("MoneyText", Win.moneyPanel);
        // Without the gold line, goldPanel and goldText stay unassigned, which lets a test cover a
        // gold reward that has nowhere to be shown.
        if (goldLine)
        {
            Win.goldPanel = Child("GoldLine", win);
            Win.goldText = Counter("GoldText", Win.goldPanel);
        }

        Win.boxPercentagePanel = Child("BoxLine", win);
        Win.boxPercentageText = Counter("BoxText", Win.boxPercentagePanel);
        Win.boxPercentageText.postfix = "%";
        Win.rewardItemPanel = Child("RewardItemPanel", win);
        Win.comboPanel = Child("ComboLine", win);
        // The combo line and the bonus text start closed, so seeing them open proves that a call
        // opened them.
        Win.comboPanel.SetActive(false);
        Win.comboText = Counter("ComboText", Win.comboPanel);
        Win.comboIcon = UIRect.Create("ComboIcon", Win.comboPanel.Transform).SceneObject.AddComponent<Image>();
        Win.additionalText = UIRect.Create("Bonus", win.Transform).SceneObject.AddComponent<RichText>();
        Win.additionalText.SceneObject.SetActive(false);
        Win.x2RewardsBtn = Child("X2Rewards", win).AddComponent<CommonButton>();
        Win.noThanksBtn = Child("NoThanks", win).AddComponent<CommonButton>();
        Win.lightEffect = Child("Light", win);

        SceneObject lose = Child("Lose", root);
        lose.SetActive(false);
        Lose = lose.AddComponent<LoseUI>();
        Lose.Item1 = Offer("FreeOffer", lose, paid: false);
        Lose.Item2 = Offer("PaidOffer", lose, paid: true);

        Results.WinUI = Win;
        Results.LoseUI = Lose;
        root.SetActive(true);
    }

    public GameResultsUI Results { get; }

    public WinUI Win { get; }

    public LoseUI Lose { get; }

    public Animator Animator { get; }

    /// <summary>
    /// Reads the drawn text and not currentValue, because the two can differ: after
    /// ForceSetValue(7) the label shows 7 while currentValue is still 0.
    /// </summary>
    public static string Shown(CounterText counter) => counter.MyText!.Text;

    /// <summary>
    /// Goes through the button, so a paid offer runs PriceTag.Pay first. Calling Reward directly
    /// would skip the payment.
    /// </summary>
    public static void Click(TrialGunItemUI offer) => offer.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

    private static SceneObject Child(string name, SceneObject parent) =>
        UIRect.Create(name, parent.Transform).SceneObject;

    private static CounterText Counter(string name, SceneObject parent)
    {
        SceneObject o = Child(name, parent);
        o.AddComponent<RichText>();
        return o.AddComponent<CounterText>();
    }

    private static TrialGunItemUI Offer(string name, SceneObject parent, bool paid)
    {
        SceneObject o = Child(name, parent);
        Button button = o.AddComponent<Button>();
        TrialGunItemUI offer = o.AddComponent<TrialGunItemUI>();
        offer.gunImage = Child("Gun", o).AddComponent<Image>();
        offer.priceText = Child("Price", o).AddComponent<RichText>();
        offer.priceText.Text = FreeLabel;
        if (paid)
        {
            PriceTag tag = o.AddComponent<PriceTag>();
            tag.currencyType = CurrencyType.Money;
            // A click on the paid offer only starts the payment; Reward follows from
            // onPaymentSuccessful, so too little money means no reward. The free offer's click
            // calls Reward directly.
            button.OnClick.AddListener(tag.Pay);
            tag.onPaymentSuccessful.AddListener(offer.Reward);
        }
        else
        {
            button.OnClick.AddListener(offer.Reward);
        }

        return offer;
    }
}
