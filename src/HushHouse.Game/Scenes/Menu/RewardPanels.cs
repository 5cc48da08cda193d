/*
 * Builds the coin counter and the daily reward button on the main panel, and the reward panel and
 * its claim popup on the canvas. BuildPanel makes the controls for each night and hands them to
 * one Check_Daily_Reward component, which Build receives back through an out parameter. Build then
 * wires the button that opens the panel and registers a closer with the menu, so the way back
 * shuts these layers before anything else is left. Both layers start hidden.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Frontend;
using HushHouse.Game.Scenes.Rigs;

namespace HushHouse.Game.Scenes.Menu;

/// <summary>
/// The coins on the main screen, top right, with the daily reward's button under them; the button opens
/// the reward panel: seven nights in a row, the one due pulsing, the time until the next under them.
/// </summary>
public static class RewardPanels
{
    /// <summary>
    /// Also the start of the names of the panel's body, title and subtitle, so a change here
    /// renames those controls as well.
    /// </summary>
    public const string PanelName = "DailyRewardPanel";
    public const string PopupName = "DailyRewardPopup";

    /// <summary>
    /// The main panel must exist already, as the counter and the button are placed on it. The menu
    /// is used only for its list of closers.
    /// </summary>
    public static void Build(GameObject canvas, GameObject mainPanel, MainMenu menu)
    {
        BuildCoins(mainPanel);
        var panel = BuildPanel(canvas, out var reward);
        // The built-in caption is left empty because the button carries its own gift icon, caption
        // and timer.
        var open = MenuKit.Button(mainPanel, "DailyRewardButton", UiRect.At(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, 150), new Vector2(280, 84), new Vector2(1f, 0f)), "", 24f);
        UiBuilder.Image(open.GameObject, "DailyRewardGift", UiRect.At(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(52, 52), new Vector2(0f, 0.5f)), Color.White, "gift")
            .RaycastTarget = false;
        UiBuilder.Label(open.GameObject, "DailyRewardCaption", UiRect.At(new Vector2(0f, 0f), new Vector2(78, 12), new Vector2(196, 28), Vector2.Zero), "DAILY REWARD", 20f, Palette.Bone, TextAlign.Left);
        var timerGo = UiBuilder.Element(open.GameObject, "DailyRewardTimerHolder", UiRect.At(new Vector2(0f, 0f), new Vector2(78, 44), new Vector2(196, 30), Vector2.Zero));
        var timer = UiBuilder.Label(timerGo, "DailyRewardTimer", UiRect.Stretch(), "", 20f, Palette.Ember, TextAlign.Left);
        // The pulse sits on the timer's label, so only the text grows and not the whole button. It
        // starts off, and DailyRewardButtonTimer gets it along with the label.
        var pulse = timer.GameObject.AddComponent(new Pulse { scaleUp = 1.12f });
        pulse.Enabled = false;
        mainPanel.AddComponent(new DailyRewardButtonTimer { timerText = timer, animator = pulse });
        open.OnClick.AddListener(() => panel.SetActive(true));

        // A closer answers true when it has used up the press and false when it had nothing to
        // close. The reward component goes first, so an open popup is shut by one press and the
        // panel behind it by the next.
        menu.backClosers.Add(() =>
        {
            if (reward.CloseTopmost()) return true;
            if (!panel.ActiveSelf) return false;
            panel.SetActive(false);
            return true;
        });
    }

    /// <summary>
    /// The plate hangs from the top-right corner, from 70 to 134, which leaves 16 units above the
    /// reward button at 150. CoinManager gets the text and the icon's object.
    /// </summary>
    private static void BuildCoins(GameObject mainPanel)
    {
        var plate = UiBuilder.Element(mainPanel, "CoinCounter", UiRect.At(new Vector2(1f, 0f), new Vector2(-MenuKit.Margin, 70), new Vector2(280, 64), new Vector2(1f, 0f)));
        plate.AddComponent(new Image { Color = MenuKit.Plate, Roundness = 0.4f, RaycastTarget = false });
        var icon = UiBuilder.Image(plate, "CoinIcon", UiRect.At(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(50, 50), new Vector2(0f, 0.5f)), Color.White, "coin");
        icon.RaycastTarget = false;
        var text = UiBuilder.Label(plate, "CoinText", UiRect.At(new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(180, 48), new Vector2(0f, 0.5f)), "0", 34f, Palette.Bone, TextAlign.Left);
        plate.AddComponent(new CoinManager { coinText = text, coinIcon = icon.GameObject });
    }

    /// <summary>
    /// Side is -1 for left and 1 for right. The centres lie 290 apart and the buttons are 270 wide,
    /// so 20 units stay free between them.
    /// </summary>
    private static Button PopupButton(GameObject body, string name, string caption, int side) =>
        MenuKit.Button(body, name, UiRect.At(new Vector2(0.5f, 0f), new Vector2(side * 145f, 266), new Vector2(270, 68)), caption, 24f);

    /// <summary>
    /// Returns the panel, already hidden, and sets reward to the component that runs it.
    /// </summary>
    private static GameObject BuildPanel(GameObject canvas, out Check_Daily_Reward reward)
    {
        var panel = UiBuilder.Panel(canvas, PanelName, UiRect.Stretch(), new Color(0.01f, 0.008f, 0.01f, 0.8f));
        var body = UiBuilder.Element(panel, PanelName + "Body", UiBuilder.Centered(0, 0, 1120, 560));
        body.AddComponent(new Image { Color = new Color(0.09f, 0.07f, 0.08f, 0.97f), Roundness = 0.05f });
        UiBuilder.Label(body, PanelName + "Title", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(1000, 60)), "SEVEN NIGHTS", 44f, Palette.Bone);
        UiBuilder.Label(body, PanelName + "Subtitle", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 102), new Vector2(1000, 30)), "Come back every night. Each one is worth more.", 21f, Palette.Ash);

        var days = Check_Daily_Reward.MaxRewardDays;
        // Both arrays run parallel to the nights: index i holds the button and the claimed mark of
        // night i + 1.
        var claims = new Button?[days];
        var marks = new GameObject?[days];
        const float width = 136f, gap = 14f;
        for (var i = 0; i < days; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Centres the row on the middle card. With seven nights and a step of 150, the first
            // card is at -450, the fourth at 0 and the last at 450. Dividing by 2f keeps the half
            // step an even number of nights would need.
            var x = (i - (days - 1) / 2f) * (width + gap);
            var card = UiBuilder.Element(body, "RewardDay" + n, UiRect.At(new Vector2(0.5f, 0f), new Vector2(x, 150), new Vector2(width, 190), new Vector2(0.5f, 0f)));
            var plate = card.AddComponent(new Image { Color = MenuKit.Plate, Roundness = 0.1f });
            var button = card.AddComponent(new Button());
            // Each card has its own pulse, switched off here so that none moves until it is
            // enabled.
            card.AddComponent(new Pulse { scaleUp = 1.06f }).Enabled = false;
            UiBuilder.Label(card, "RewardDay" + n + "Title", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(width, 30)), "NIGHT " + n, 20f, Palette.Ash).ShowWith = plate;
            var coin = UiBuilder.Image(card, "RewardDay" + n + "Coin", UiBuilder.Centered(0, -6, 60, 60), Color.White, "coin");
            coin.RaycastTarget = false;
            coin.ShowWith = plate;
            // The amount is asked for by the index from 0, while the names and the heading use the
            // number from 1.
            UiBuilder.Label(card, "RewardDay" + n + "Amount", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(width, 40)),
                Check_Daily_Reward.GetRewardAmount(i).ToString(CultureInfo.InvariantCulture), 32f, Palette.Bone).ShowWith = plate;
            // A claimed night is shaded over, with a tick: it stays readable, and plainly done.
            var mark = UiBuilder.Image(card, "RewardDay" + n + "Received", UiRect.Stretch(), new Color(0.02f, 0.05f, 0.03f, 0.78f));
            mark.Roundness = 0.1f;
            mark.RaycastTarget = false;
            UiBuilder.Image(mark.GameObject, "RewardDay" + n + "Tick", UiBuilder.Centered(0, -10, 70, 70), new Color(0.45f, 0.8f, 0.45f, 1f), "check").RaycastTarget = false;
            UiBuilder.Label(mark.GameObject, "RewardDay" + n + "ReceivedText", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(width, 30)), "CLAIMED", 18f, Palette.Bone);
            // Hidden at first. Its tick and caption are children of the mark, so switching this
            // one object shows or hides all three.
            mark.GameObject.SetActive(false);
            claims[i] = button;
            marks[i] = mark.GameObject;
            // Only the night due can be pressed, so it is the one the focus lands on.
            card.AddComponent(new FocusDefault());
        }

        // This line takes the strip from 362 to 426, and the all-claimed line below lies inside it
        // at 366 to 406, so the two are meant to be shown one at a time.
        var message = UiBuilder.Label(body, "DailyRewardMessage", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 362), new Vector2(1000, 64), new Vector2(0.5f, 0f)), "", 24f, Palette.Bone);
        var notice = UiBuilder.Label(body, "DailyRewardClaimedNote", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(1000, 28), new Vector2(0.5f, 0f)), "Tonight's reward is yours. The next one waits for the clock.", 19f, Palette.Ash);
        var allClaimed = UiBuilder.Label(body, "DailyRewardAllClaimed", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 366), new Vector2(1000, 40), new Vector2(0.5f, 0f)), "All seven nights are claimed.", 24f, Palette.Bone);
        var close = MenuKit.Button(body, "DailyRewardCloseButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(220, 56), new Vector2(0.5f, 1f)), "CLOSE", 24f);
        close.OnClick.AddListener(() => panel.SetActive(false));
        // Gives the focus somewhere to land when no night can be pressed.
        close.GameObject.AddComponent(new FocusDefault());

        // The popup is a child of the canvas and not of the panel, so hiding the panel does not
        // hide it. That is why the closer deals with it separately.
        var popup = HudKit.Dialog(canvas, PopupName, "NIGHT'S REWARD", out var popupBody, rows: 2);
        var popupText = UiBuilder.Label(popupBody, PopupName + "Text", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(580, 70)), "", 24f, Palette.Ash);
        var claim = PopupButton(popupBody, "ClaimRewardButton", "CLAIM", -1);
        claim.GameObject.AddComponent(new FocusDefault());
        var claim2x = PopupButton(popupBody, "ClaimDoubleButton", "WATCH AD: DOUBLE", 1);

        // The fields are set in the initializer, before the component reaches the panel, so it
        // never runs there without its controls.
        reward = panel.AddComponent(new Check_Daily_Reward
        {
            message = message,
            alreadyClaimedPanel = notice.GameObject,
            allClaimedNote = allClaimed.GameObject,
            dayWiseData = new DailyRewardData { claimButtons = claims, receivedIcons = marks },
            rewardPopupPanel = popup,
            rewardPopupText = popupText,
            claimButton = claim,
            claim2xButton = claim2x,
        });
        popup.SetActive(false);
        panel.SetActive(false);
        return panel;
    }
}
