using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Brings the game-over popup to life from the moment it opens. After a win its three star slots fill one by
/// one for the stars earned, each with a chime a step higher than the last; meanwhile the coins earned count up
/// from nothing and coins fly from the popup to the balance, the first landing well within a second of the
/// popup opening, and the balance, which holds the amount from before the game, climbs as they land until it
/// reads the balance paid. After a loss the slots stay empty and a second button beside the popup's own offers
/// the same level again. A game whose end completed unlock tasks then shows the unlock card for each knife or item
/// it unlocked, one after another, with the words a purchase shows; the menu then marks them new.
/// </summary>
public sealed class GameOverFeedback : Component, IUpdatable
{
    public const float FirstStarSeconds = 0.12f;
    public const float StarStepSeconds = 0.18f;
    public const float StarPopSeconds = 0.22f;
    /// <summary>When the coins start counting and flying, from the popup opening; the stars fill on meanwhile.</summary>
    public const float CountStartSeconds = 0.25f;
    public const float CountSeconds = 1.0f;
    public const float FlightSeconds = 0.45f;
    public const float LaunchStepSeconds = 0.08f;
    public const int MaxFlyingCoins = 8;
    public const float BumpSeconds = 0.15f;
    /// <summary>The pause between one unlock card going and the next coming.</summary>
    public const float CardGapSeconds = 0.3f;

    public SceneObject? popup;
    /// <summary>The gold stars over the three slots, left to right.</summary>
    public Image[] starFills = Array.Empty<Image>();
    public SceneObject? coinRow;
    public RectTransform? coinRowIcon;
    public Label? earnedText;
    public Button? tryAgainButton;
    public Button? continueButton;
    /// <summary>Where a button stands alone, and the two places of a pair.</summary>
    public Vector2 aloneOffset, leftOffset, rightOffset;
    /// <summary>A full-canvas layer over everything, anchored top left, holding the coin images that fly.</summary>
    public RectTransform? flyLayer;
    public Image[] flyers = Array.Empty<Image>();
    public RectTransform? balanceIcon;
    public Label? balanceText;

    private enum Phase { Idle, Waiting, Showing, Done }

    private Phase m_phase;
    private bool m_sawStart;
    private bool m_won;
    private List<progression.Task> m_completed = new();
    private List<(Sprite? picture, string message)> m_cards = new();
    private float m_cardWait;
    private int m_stars;
    private double m_from, m_to;
    private float m_time;
    private int m_coins;
    private int m_landed;
    private int m_earnedShown = -1;
    private Vector2 m_flyFrom, m_flyTo;
    private float m_bump;
    private Vector2 m_balanceIconSize;
    private Vector2[] m_starSize = Array.Empty<Vector2>();
    private Action<GameOverEventInfo>? m_onGameOver;
    private Action<TaskCompleteEventInfo>? m_onTask;

    public bool isCounting => m_phase == Phase.Showing;
    public bool isDone => m_phase == Phase.Done;
    /// <summary>Stars filled so far on the popup.</summary>
    public int starsFilled { get; private set; }
    /// <summary>Coins that have reached the balance.</summary>
    public int coinsLanded => m_landed;
    /// <summary>Unlock cards still to show after this game.</summary>
    public int cardsWaiting => m_cards.Count;

    public override void Start()
    {
        m_starSize = new Vector2[starFills.Length];
        for (int i = 0; i < starFills.Length; i++)
        {
            m_starSize[i] = starFills[i].SceneObject.GetComponent<RectTransform>()!.Size;
            starFills[i].SceneObject.SetActive(false);
        }
        foreach (var f in flyers) f.SceneObject.SetActive(false);
        tryAgainButton?.SceneObject.SetActive(false);
        m_onGameOver ??= onGameOver;
        m_onTask ??= info => m_completed.Add(info.task);
        UnifiedEvents.onGameOver.AddListener(m_onGameOver, SceneObject);
        UnifiedEvents.onTaskComplete.AddListener(m_onTask, SceneObject);
    }

    public override void OnDestroy()
    {
        if (m_onGameOver != null) UnifiedEvents.onGameOver.RemoveListener(m_onGameOver);
        if (m_onTask != null) UnifiedEvents.onTaskComplete.RemoveListener(m_onTask);
    }

    private void onGameOver(GameOverEventInfo info)
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || m_phase != Phase.Idle) return;
        m_won = info.wonStatus == GameOverStatus.Won;
        m_to = CoinsManager.coins.Value;
        if (!m_sawStart) m_from = m_to;
        m_stars = m_won ? gm.starsLeft : 0;
        if (m_won)
        {
            // The payment is in; the balance waits for the coins to land.
            showBalance(m_from);
            showEarned(0);
        }
        else m_from = m_to;
        coinRow?.SetActive(m_won && m_to > m_from);
        tryAgainButton?.SceneObject.SetActive(!m_won);
        place(continueButton, m_won ? aloneOffset : rightOffset);
        place(tryAgainButton, leftOffset);
        double earned = m_to - m_from;
        m_coins = earned <= 0 ? 0 : Math.Clamp((int)Math.Ceiling(earned / 20.0), 3, Math.Min(MaxFlyingCoins, flyers.Length));
        m_landed = 0;
        m_phase = Phase.Waiting;
    }

    public void Update()
    {
        if (m_phase == Phase.Done)
        {
            showCards();
            return;
        }
        if (m_phase == Phase.Idle)
        {
            // The balance before the game, so the win's payment can be counted out.
            var gm = GameplayManager.instance;
            if (!m_sawStart && gm != null && gm.IsAlive && gm.isGameStarted)
            {
                m_sawStart = true;
                m_from = CoinsManager.coins.Value;
            }
            return;
        }
        if (m_phase == Phase.Waiting)
        {
            if (popup == null || !popup.ActiveInHierarchy) return;
            m_phase = Phase.Showing;
            m_time = 0f;
            if (m_coins > 0) measureFlight();
        }
        if (m_phase != Phase.Showing) return;
        m_time += Clock.DeltaTime;
        fillStars();
        if (m_won) countCoins();
        bumpBalance();
        if (m_time >= endSeconds) finish();
    }

    private static float countStart => CountStartSeconds;
    private float endSeconds => m_won ? countStart + Math.Max(CountSeconds, LaunchStepSeconds * Math.Max(0, m_coins - 1) + FlightSeconds) : FirstStarSeconds;

    private void fillStars()
    {
        int filled = 0;
        for (int i = 0; i < starFills.Length && i < m_stars; i++)
        {
            float t = m_time - (FirstStarSeconds + StarStepSeconds * i);
            if (t < 0f) break;
            filled++;
            var o = starFills[i].SceneObject;
            if (!o.ActiveSelf)
            {
                o.SetActive(true);
                if (m_phase == Phase.Showing) SoundEffects.instance?.play(Sfx.Star, ChopBelt.Game.art.FeedbackSounds.starPitch(i));
            }
            float p = Math.Min(1f, t / StarPopSeconds);
            // In big, settling to size.
            float scale = 1f + 0.7f * (1f - p) * (1f - p);
            o.GetComponent<RectTransform>()!.Size = m_starSize[i] * scale;
        }
        starsFilled = filled;
    }

    private void countCoins()
    {
        float t = m_time - countStart;
        if (t < 0f) return;
        double earned = m_to - m_from;
        float p = Math.Min(1f, t / CountSeconds);
        float eased = 1f - (1f - p) * (1f - p);
        showEarned((int)Math.Round(earned * eased));

        for (int i = 0; i < m_coins; i++)
        {
            var coin = flyers[i];
            float ft = t - LaunchStepSeconds * i;
            if (ft < 0f) break;
            if (i < m_landed) continue;
            if (ft >= FlightSeconds)
            {
                coin.SceneObject.SetActive(false);
                m_landed = i + 1;
                // Each coin brings its share; the last one lands on the amount paid.
                showBalance(m_landed == m_coins ? m_to : m_from + Math.Floor(earned * m_landed / m_coins));
                // Up the scale coin by coin, as the stars climb.
                SoundEffects.instance?.play(Sfx.CoinLand, ChopBelt.Game.art.FeedbackSounds.coinPitch(i));
                m_bump = BumpSeconds;
                continue;
            }
            if (!coin.SceneObject.ActiveSelf) coin.SceneObject.SetActive(true);
            float q = ft / FlightSeconds;
            float e = q * q * (3f - 2f * q);
            // Up and over to the balance.
            var mid = (m_flyFrom + m_flyTo) / 2 + new Vector2(0, -160f);
            var a = Vector2.Lerp(m_flyFrom, mid, e);
            var b = Vector2.Lerp(mid, m_flyTo, e);
            var rt = coin.SceneObject.GetComponent<RectTransform>()!;
            rt.Offset = Vector2.Lerp(a, b, e);
            float size = 58f - 16f * e;
            rt.Size = new Vector2(size, size);
        }
    }

    // Canvas units of the layer the coins fly in, from the last layout's pixels.
    private void measureFlight()
    {
        if (flyLayer == null) return;
        float scale = flyLayer.Scale > 0 ? flyLayer.Scale : 1f;
        var origin = new Vector2(flyLayer.ScreenRect.X, flyLayer.ScreenRect.Y);
        if (coinRowIcon != null) m_flyFrom = (coinRowIcon.ScreenRect.Center - origin) / scale;
        if (balanceIcon != null) m_flyTo = (balanceIcon.ScreenRect.Center - origin) / scale;
    }

    // The balance's coin swells as each coin lands on it.
    private void bumpBalance()
    {
        if (balanceIcon == null) return;
        if (m_balanceIconSize == default) m_balanceIconSize = balanceIcon.Size;
        m_bump = Math.Max(0f, m_bump - Clock.DeltaTime);
        balanceIcon.Size = m_balanceIconSize * (1f + 0.35f * m_bump / BumpSeconds);
    }

    private void finish()
    {
        m_phase = Phase.Done;
        fillStars();
        m_bump = 0f;
        bumpBalance();
        for (int i = 0; i < flyers.Length; i++) flyers[i].SceneObject.SetActive(false);
        if (m_won)
        {
            m_landed = m_coins;
            showEarned((int)Math.Round(m_to - m_from));
            showBalance(m_to);
        }
        queueCards();
    }

    // What each completed task unlocked: its knife or item, with the words of a purchase.
    private void queueCards()
    {
        foreach (var task in m_completed)
        {
            foreach (var (knife, row) in progression.PurchaseManagers.knives.rows)
                if (ReferenceEquals(progression.PurchaseManagers.knives.getTask(knife), task)) m_cards.Add((row.image, KnifeSceneManager.UnlockedText));
            foreach (var (item, row) in progression.PurchaseManagers.items.rows)
                if (ReferenceEquals(progression.PurchaseManagers.items.getTask(item), task)) m_cards.Add((row.image, VegetableSceneManager.unlockedTextOf(item)));
        }
        m_completed.Clear();
        m_cardWait = 0f;
    }

    // One card at a time: the popup drops a message while it shows, so the next waits for it to go.
    private void showCards()
    {
        if (m_cards.Count == 0) return;
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || gm.unlockPopup == null) return;
        if (gm.unlockPopup.ActiveSelf)
        {
            m_cardWait = CardGapSeconds;
            return;
        }
        m_cardWait -= Clock.DeltaTime;
        if (m_cardWait > 0f) return;
        var (picture, message) = m_cards[0];
        m_cards.RemoveAt(0);
        if (UnlockCelebration.instance is { IsAlive: true } celebration) celebration.nextPicture = picture;
        gm.showUnlockPopup(message);
    }

    private void showEarned(int amount)
    {
        if (earnedText == null || amount == m_earnedShown) return;
        m_earnedShown = amount;
        earnedText.Text = "+" + amount.ToString(CultureInfo.CurrentCulture);
    }

    private void showBalance(double balance)
    {
        if (balanceText != null && balanceText.IsAlive) balanceText.Text = Utils.getNumberWithK(balance);
    }

    private static void place(Button? button, Vector2 offset)
    {
        var rt = button?.SceneObject.GetComponent<RectTransform>();
        if (rt != null) rt.Offset = offset;
    }

    protected override void RemapReferences(CloneContext context)
    {
        popup = context.Map(popup);
        starFills = Array.ConvertAll(starFills, s => context.Map(s)!);
        coinRow = context.Map(coinRow);
        coinRowIcon = context.Map(coinRowIcon);
        earnedText = context.Map(earnedText);
        tryAgainButton = context.Map(tryAgainButton);
        continueButton = context.Map(continueButton);
        flyLayer = context.Map(flyLayer);
        flyers = Array.ConvertAll(flyers, f => context.Map(f)!);
        balanceIcon = context.Map(balanceIcon);
        balanceText = context.Map(balanceText);
        m_starSize = Array.Empty<Vector2>();
        m_onGameOver = null;
        m_onTask = null;
        m_completed = new();
        m_cards = new();
    }

}
