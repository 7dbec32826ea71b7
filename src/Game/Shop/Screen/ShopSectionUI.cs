/*
 * Fills one shop section with offer cards and sizes the section to fit them. Setup chooses the
 * offers, BuildOffer makes a card for each, and SetupSectionDimension measures the templates of
 * the cards that were built. A rotating section keeps its pick as text in the config's
 * CachedOffers, so a rebuilt section shows the same offers until ResetCachedOffers begins another
 * rotation. That reset comes from OnEnable when the period has already run out, or from the
 * countdown coroutine when it reaches zero. Setup itself starts no countdown; OnEnable and
 * ResetCachedOffers do.
 */
using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Systems.Shop;

/// <summary>
/// A section of a page: a card per shown offer, sized to its cards. A rotating section shows one random free offer
/// and paid offers up to its limit for a rotation period, remembers the pick, counts the period down and picks anew.
/// </summary>
public class ShopSectionUI : Behaviour
{
    public Label? TitleText;
    public Label? RemainingTime;
    public RectTransform? OfferContainer;
    public readonly List<ShopOfferUI> allOffers = [];
    /// <summary>
    /// Setup only ever turns this off, so ResetCachedOffers turns it back on before calling Setup
    /// again. The page reads it right after Setup to decide whether to keep the section.
    /// </summary>
    public bool Available = true;
    public ShopPageSectionConfig? SectionConfig;
    public Coroutine? RemainingTimeRoutine;
    public long currentRemainingTime;
    public Random rng = new(GameRandom.Range(int.MinValue, int.MaxValue));

    private bool Rotates => SectionConfig != null && SectionConfig.MaxItemPerRotation > 0;

    public virtual void Setup(ShopPageSectionConfig config)
    {
        SectionConfig = config;
        if (TitleText != null) TitleText.Text = config.SectionName;
        var all = config.AllOffers ?? [];
        var candidates = all.Where(o => o != null && !o.HideInShop && ShopController.IsOfferAvailable(o)).ToList();
        var displayed = candidates;
        if (config.MaxItemPerRotation > 0)
        {
            // Must not be null here: its length is read without a check.
            var cached = config.CachedOffers;
            if (cached.Length == 0) displayed = NewPick(config, candidates);
            else
            {
                // NewPick ends every ID with a comma, so "a,b," splits into "a", "b" and an empty
                // last entry, which the loop leaves out. A store ID containing a comma would be
                // split in two and make the pick stale.
                var ids = cached.Split(',');
                var picked = new List<ShopOfferConfig>(ids.Length);
                bool stale = false;
                for (int i = 0; i < ids.Length - 1; i++)
                {
                    var offer = all.FirstOrDefault(o => o != null && o.GetStoreID() == ids[i]);
                    if (offer == null) stale = true;
                    else picked.Add(offer);
                }
                // a pick naming an offer the catalogue no longer has is replaced, never added to
                displayed = stale ? NewPick(config, candidates) : picked;
            }
        }
        // Checked again because a remembered pick is looked up in all offers, not in the
        // candidates. An offer that has since become hidden or unavailable is skipped without a
        // substitute, so fewer cards than the limit may show.
        foreach (var offer in displayed)
            if (!offer.HideInShop && ShopController.IsOfferAvailable(offer)) BuildOffer(offer);
        // Counts built cards, not chosen offers, so a section whose card templates are all missing
        // is closed up as well.
        if (allOffers.Count == 0)
        {
            Available = false;
            GameObject.SetActive(false);
            this.Rect()?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 0f);
            this.Rect()?.SetSizeWithCurrentAnchors(RectAxis.Vertical, 0f);
            return;
        }
        SetupSectionDimension(config, allOffers.Select(o => o.Config!).ToList());
    }

    private List<ShopOfferConfig> NewPick(ShopPageSectionConfig config, List<ShopOfferConfig> candidates)
    {
        var pick = GetNRandomOffer(candidates, config.MaxItemPerRotation);
        config.CachedOffers = string.Concat(pick.Select(o => o.GetStoreID() + ","));
        return pick;
    }

    public virtual void BuildOffer(ShopOfferConfig offerConfig)
    {
        // Build returns null for a missing or unsuitable template; the offer then gets no card and
        // takes no part in the sizing.
        var card = ShopScreenParts.Build<ShopOfferUI>(ShopController.ShopOfferTemplateMap, offerConfig.TemplateName, OfferContainer, "offer " + offerConfig.OfferID);
        if (card == null) return;
        card.Setup(offerConfig);
        allOffers.Add(card);
    }

    /// <summary>One random free offer first (when there is one), then paid offers in catalogue order while places are left.</summary>
    public virtual List<ShopOfferConfig> GetNRandomOffer(List<ShopOfferConfig> allOffers, int count)
    {
        // The parameter hides the field of the same name: these are offers, not cards. With a
        // count of 3 and P1, F1, P2, F2, P3 (F being free), the result is F1 or F2, then P1 and
        // P2. The capacity is held at zero or more because a negative one would throw.
        var result = new List<ShopOfferConfig>(Math.Max(0, count));
        int places = count;
        // ToList makes a separate list, so the shuffle leaves the caller's order alone, which the
        // paid offers below depend on.
        var free = ShuffleResult(allOffers.Where(o => o.BuyMethod == PurchaseMethod.Free).ToList());
        if (free.Count > 0 && places > 0)
        {
            result.Add(free[0]);
            places--;
        }
        foreach (var offer in allOffers)
        {
            if (places <= 0) break;
            if (offer.BuyMethod == PurchaseMethod.Free) continue;
            result.Add(offer);
            places--;
        }
        return result;
    }

    /// <summary>Shuffles in place: for n from the size down to 2, the item at a random k in [0, n) trades places with item n - 1.</summary>
    public List<T> ShuffleResult<T>(List<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            // The range includes n - 1, so an item may stay where it is; places from n - 1 upwards
            // are settled and not touched again.
            int k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
        return list;
    }

    /// <summary>A new rotation: a new period, the offers' used marks cleared, no pick; with <paramref name="reset"/> the cards are built anew.</summary>
    public void ResetCachedOffers(bool reset)
    {
        if (SectionConfig == null) return;
        StopRemainingTimeRoutine();
        // Has to come before the section is activated below, because OnEnable reads EndOfRotation
        // and would start another reset if it still lay in the past.
        SectionConfig.ResetEndOfRotation();
        currentRemainingTime = SectionConfig.EndOfRotation - ShopClock.Now;
        foreach (var offer in SectionConfig.AllOffers ?? [])
            if (offer != null) offer.IsUsed = false;
        SectionConfig.CachedOffers = "";
        if (reset)
        {
            foreach (var card in allOffers)
                if (card.IsAlive())
                {
                    // Hidden first so that the old cards are out of the layout while the new ones
                    // are built.
                    card.GameObject.SetActive(false);
                    Destroy(card.GameObject);
                }
            allOffers.Clear();
            Available = true;
            GameObject.SetActive(true);
            Setup(SectionConfig);
        }
        // Comes after Setup, which may have deactivated an empty section; StartCountdown then does
        // nothing. It also does nothing if activation above already started the countdown through
        // OnEnable.
        StartCountdown();
    }

    /// <summary>Sizes the section to its cards: the cards' template sizes, the container's spacing and the section's margins around it.</summary>
    public void SetupSectionDimension(ShopPageSectionConfig config, List<ShopOfferConfig> displayedOffers)
    {
        var rect = this.Rect();
        if (rect == null || OfferContainer == null || displayedOffers.Count == 0) return;
        var size = rect.Size;
        var inner = OfferContainer.Size;
        // The margins are what the section has beyond its container, so both sizes are read before
        // the section is resized.
        float mx = size.X - inner.X, my = size.Y - inner.Y;
        int n = displayedOffers.Count;
        var first = GetOfferRect(displayedOffers[0]).Size;
        float width, height;
        switch (config.Layout)
        {
            case SectionLayout.Grid:
            {
                var grid = OfferContainer.GetComponent<GridLayoutGroup>();
                var spacing = grid?.Spacing ?? Vector2.Zero;
                int c = Math.Max(1, config.GridMaxHorizontalCellCount);
                // Division rounded up: 7 cards in 3 columns give (7 + 2) / 3 = 3 rows.
                int rows = (n + c - 1) / c;
                width = first.X * c + mx + spacing.X * c;
                height = first.Y * rows + my + spacing.Y * rows;
                if (grid != null)
                {
                    // The grid gets the same cell size and column count as the sum above, so its
                    // rows match the computed height. The first card's size stands for all of
                    // them.
                    grid.CellSize = first;
                    grid.Constraint = GridConstraint.FixedColumnCount;
                    grid.ConstraintCount = c;
                }
                break;
            }
            case SectionLayout.Horizontal:
                // Three cards 200 wide with margins of 40 and spacing of 10 give 600 + 40 + 20 =
                // 660. The height follows the first card alone; the default layout does the same
                // with the axes swapped.
                width = GetTotalOfferSize(displayedOffers).X + mx + Spacing() * (n - 1);
                height = my + first.Y;
                break;
            default:
                width = mx + first.X;
                height = GetTotalOfferSize(displayedOffers).Y + my + Spacing() * (n - 1);
                break;
        }
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    private float Spacing() => OfferContainer?.GetComponent<HorizontalOrVerticalLayoutGroup>()?.Spacing ?? 0f;

    /// <summary>The rectangle of the offer's card template.</summary>
    public Rect GetOfferRect(ShopOfferConfig offerConfig)
    {
        // The size comes from the registered template, not the live card; an unregistered path
        // counts as zero and adds nothing to the section.
        var size = ShopTemplateSizes.Of(ShopController.OfferPrefabs + "/" + offerConfig.TemplateName);
        return new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
    }

    public Vector2 GetTotalOfferSize(List<ShopOfferConfig> offers)
    {
        var total = Vector2.Zero;
        foreach (var o in offers) total += GetOfferRect(o).Size;
        return total;
    }

    protected override void OnEnable()
    {
        if (!Rotates) return;
        // Taken from the clock again because the countdown does not run while the section is
        // disabled.
        currentRemainingTime = SectionConfig!.EndOfRotation - ShopClock.Now;
        if (currentRemainingTime <= 0)
        {
            ResetCachedOffers(true);
            return;
        }
        if (RemainingTimeRoutine == null) StartCountdown();
    }

    protected override void OnDisable() => StopRemainingTimeRoutine();

    private void StartCountdown()
    {
        // The handle check keeps it to one countdown at a time; two would take off two seconds
        // each second.
        if (!Rotates || !IsActiveAndEnabled || RemainingTimeRoutine != null) return;
        RemainingTimeRoutine = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (RemainingTime != null) RemainingTime.Text = TimeSpan.FromSeconds(Math.Max(0, currentRemainingTime)).ToDottedTimerStringForSeconds();
            yield return new WaitForSecondsRealtime(1f);
            currentRemainingTime--;
            if (currentRemainingTime <= 0)
            {
                // Cleared before the reset so that StopRemainingTimeRoutine does not stop the
                // coroutine that is running this code, and so that StartCountdown can start the
                // next one.
                RemainingTimeRoutine = null;
                ResetCachedOffers(true);
                yield break;
            }
        }
    }

    public void StopRemainingTimeRoutine()
    {
        if (RemainingTimeRoutine != null) StopCoroutine(RemainingTimeRoutine);
        RemainingTimeRoutine = null;
    }
}
