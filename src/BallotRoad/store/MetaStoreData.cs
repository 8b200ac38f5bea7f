/*
 * Holds the store's design as bound from JSON and judges whether it can be played. Load and Parse
 * both end in Read, which binds the text, remembers the file for later messages and turns
 * character numbers into portraits; Load also keeps one bound design per parsed file. Neither of
 * them judges the content, so a caller has to run Check itself and pass in the tile and character
 * counts. Check gathers its findings as text instead of throwing at the first one, so one run
 * reports problems from several pages.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using BallotRoad.Content;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Store;

/// <summary>
/// The whole store design: the pages in order, the store prize and the fill-up meter. Designers write it as a JSON
/// content file; <see cref="Load"/> reads it and <see cref="Check"/> tells, field by field, what the store cannot play.
/// </summary>
[ContentRecord("the store")]
public sealed class MetaStoreData
{
    /// <summary>
    /// Null when the file leaves it out: painting thumbnails then does nothing, and Check reports
    /// null and an empty array with the same error.
    /// </summary>
    public SingleStorePageData[]? storeDatas;
    public PrizePopUp? storePopUp;
    public FillUpPopUp? fillUpPrize;

    /// <summary>The name the messages give the configuration (the content file's path).</summary>
    [JsonIgnore] public string source = nameof(MetaStoreData);

    /// <summary>Where the fields sit in the file, so messages name their lines; null for a design built in code.</summary>
    ContentFile? _file;

    /// <summary>Sane bounds: a price or a payout past these is a typing error, not a design.</summary>
    public const int MaxPages = 20, MaxPrice = 10_000, MaxVideoCoins = 1_000, MaxListEntries = 100;

    /// <summary>Reads a content file; <paramref name="displayName"/> is how messages name it.</summary>
    public static MetaStoreData Load(string path, string? displayName = null)
    {
        // Every level's store reads the same file: bound once per parse of it, as the store only reads its design.
        var file = ContentFile.Load(path, displayName ?? path);
        // A hit returns the very same object to each caller, so a change made through one
        // reference shows up in every store using this file.
        if (Bound.TryGetValue(file, out var known)) return known;
        var data = Read(file);
        // Stored only after Read succeeds, so a file that fails to bind leaves no entry and is
        // read again on the next call.
        Bound.AddOrUpdate(file, data);
        return data;
    }

    /// <summary>
    /// Keys are compared by reference and held weakly. A design points back to its ContentFile
    /// through _file, yet this table does not let that keep the key alive, as an ordinary
    /// dictionary would.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentFile, MetaStoreData> Bound = new();

    /// <summary>Reads the configuration from JSON text (comments and trailing commas allowed, unknown fields refused).</summary>
    public static MetaStoreData Parse(string json, string source) => Read(ContentFile.Parse(json, source));

    static MetaStoreData Read(ContentFile file)
    {
        var data = file.Bind<MetaStoreData>();
        // The source field is ignored by JSON, so binding leaves its default and the file's name
        // has to be copied in here.
        data.source = file.Name;
        data._file = file;
        // Must follow Bind, since the portraits are worked out from the pages just bound.
        data.FillThumbnails();
        return data;
    }

    /// <summary>Paints each named character's portrait into its page's thumbnails; a page without thumbnails shows its characters.</summary>
    public void FillThumbnails()
    {
        foreach (var page in storeDatas ?? [])
        {
            if (page == null) continue;
            // An explicit thumbnail list wins even when it is empty; only null falls back to the
            // page's characters. The cast to int? gives both lists one type.
            var named = page.thumbnailCharacters ?? page.unlockingIndex?.Select(i => (int?)i).ToArray() ?? [];
            // Bad or null entries become null pictures rather than being dropped, so each picture
            // keeps its tile's position: [2, null, -1] gives a portrait followed by two nulls. The
            // range test also matters because this runs before Check has seen the numbers.
            page.itemThumbnails = named
                .Select(c => c is int i && i >= 0 && i < CharacterCatalog.Count ? CharacterCatalog.Portrait(CharacterCatalog.Hero(i)) : null)
                .ToArray();
        }
    }

    string Where(string field) => _file?.LineOf(field) is { } line ? $"{source}, line {line}, {field}" : $"{source}, {field}";

    /// <summary>What stops the store from playing this design (errors) and what plays but is likely not meant (warnings).</summary>
    public (List<string> Errors, List<string> Warnings) Check(int tilesPerPage, int characterCount)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        // The exception is built only for its message and is not thrown. Without a content file
        // the message carries no line number.
        void Error(string field, string text) => errors.Add((_file?.Error(field, text) ?? new ContentException(source, null, field, text)).Message);
        void Within(string field, int value, int min, int max)
        {
            if (value < min || value > max) Error(field, $"must be from {min} to {max}, not {value}");
        }
        void Entries(string field, int n, int max)
        {
            if (n > max) Error(field, $"must hold from 0 to {max} entries, not {n}");
        }
        string Range() => $"characters are 0 to {characterCount - 1}";

        // A null list is an error only when needed. With unique set, a repeat is reported against
        // the first slot and does not replace it: [4, 4, 4] reports entries 1 and 2, both as
        // already in slot 0.
        void Characters(string field, int[]? list, bool needed, bool unique)
        {
            if (list == null) { if (needed) Error(field, "missing; it lists character numbers."); return; }
            Entries(field, list.Length, MaxListEntries);
            var seen = new Dictionary<int, int>();
            for (int j = 0; j < list.Length; j++)
            {
                int c = list[j];
                if (c < 0 || c >= characterCount) Error($"{field}[{j}]", $"character {c} does not exist ({Range()}).");
                else if (unique && seen.TryGetValue(c, out int first)) Error($"{field}[{j}]", $"character {c} is already slot {first} of this page.");
                else seen[c] = j;
            }
        }

        if (storeDatas is not { Length: > 0 }) Error("storeDatas", "the store needs at least one page.");
        else Entries("storeDatas", storeDatas.Length, MaxPages);
        var pages = storeDatas ?? [];
        for (int i = 0; i < pages.Length; i++)
        {
            string at = $"storeDatas[{i}]";
            var page = pages[i];
            if (page == null) { Error(at, "the page is empty (null)."); continue; }
            // A number in the data can yield an enum value with no name; the page's other checks
            // are skipped then, as they depend on its kind.
            if (!Enum.IsDefined(page.storePageType))
            {
                Error($"{at}.storePageType", $"{(int)page.storePageType} is not a page kind (CoinsUnlocking, RandomUnlocking or WatchVideoRandomUnlocking).");
                continue;
            }
            Characters($"{at}.unlockingIndex", page.unlockingIndex, needed: true, unique: true);
            int n = page.unlockingIndex?.Length ?? 0;
            if (page.unlockingIndex is { Length: 0 }) Error($"{at}.unlockingIndex", "the page has no characters.");
            if (n > tilesPerPage) Error($"{at}.unlockingIndex", $"{n} characters, but a page has {tilesPerPage} tiles.");

            // Matches how FillThumbnails sizes its result: the explicit list's length if there is
            // one, otherwise the number of characters.
            int shown = page.thumbnailCharacters?.Length ?? n;
            if (page.thumbnailCharacters is { } thumbs)
                for (int j = 0; j < thumbs.Length; j++)
                    if (thumbs[j] is int c && (c < 0 || c >= characterCount)) Error($"{at}.itemThumbnails[{j}]", $"character {c} does not exist ({Range()}).");
            if (shown > tilesPerPage) Error($"{at}.itemThumbnails", $"{shown} thumbnails, but a page has {tilesPerPage} tiles.");
            if (shown > n) Error($"{at}.itemThumbnails", $"{shown} thumbnails but {n} characters: tile {n} would show with no character to unlock.");

            var prices = page.coinsRequired;
            if (prices != null)
            {
                Entries($"{at}.coinsRequired", prices.Length, MaxListEntries);
                // Negative prices get their own message, so the range check here can only fail
                // above MaxPrice.
                for (int j = 0; j < prices.Length; j++)
                    if (prices[j] < 0) Error($"{at}.coinsRequired[{j}]", $"a price of {prices[j]} would pay the player for a character.");
                    else Within($"{at}.coinsRequired[{j}]", prices[j], 0, MaxPrice);
            }
            switch (page.storePageType)
            {
                case StorePageType.CoinsUnlocking:
                    // The extra conditions avoid a second message for counts already reported
                    // above: with 6 tiles, 4 characters fail here, while 0 or 8 do not.
                    if (n != tilesPerPage && n > 0 && n <= tilesPerPage)
                        Error($"{at}.unlockingIndex", $"a coins page names a character for each of its {tilesPerPage} tiles (hidden ones too), not {n}.");
                    if ((prices?.Length ?? 0) < tilesPerPage)
                        Error($"{at}.coinsRequired", $"a coins page needs a price for each of its {tilesPerPage} tiles, found {prices?.Length ?? 0}.");
                    if (page.watchVideoCoinsCount <= 0)
                        Error($"{at}.watchVideoCoinsCount", $"{page.watchVideoCoinsCount}: the page's video-for-coins button would pay nothing.");
                    else Within($"{at}.watchVideoCoinsCount", page.watchVideoCoinsCount, 1, MaxVideoCoins);
                    break;
                case StorePageType.RandomUnlocking:
                    // A draw costs the price at the number of characters already owned, so 3
                    // characters use prices 0, 1 and 2. Surplus prices are accepted.
                    if ((prices?.Length ?? 0) < n)
                        Error($"{at}.coinsRequired", $"a random page with {n} characters needs a price for every k from 0 to {n - 1} ({n} prices), found {prices?.Length ?? 0}.");
                    if (shown < n) Error($"{at}.itemThumbnails", $"{shown} thumbnails for {n} characters: a character won in a draw would not show on its page.");
                    break;
                case StorePageType.WatchVideoRandomUnlocking:
                    if (shown < n) Error($"{at}.itemThumbnails", $"{shown} thumbnails for {n} characters: a character won by a video would not show on its page.");
                    break;
            }
        }

        if (storePopUp == null) Error("storePopUp", "missing; it holds showPrizeAtStart for every prize pop-up.");
        else Characters("storePopUp.unlockingIndex", storePopUp.unlockingIndex, needed: false, unique: false);

        if (fillUpPrize == null) Error("fillUpPrize", "missing; it holds the fill-up meter's step and prize.");
        else
        {
            // The order matters: zero is caught before the remainder is taken, which would
            // otherwise divide by zero. A step of 25 reaches 100 on the fourth win and passes; 30
            // goes 90, 120 and earns only a warning, since the store still plays.
            if (fillUpPrize.fillUpPerPopUp <= 0)
                Error("fillUpPrize.fillUpPerPopUp", $"{fillUpPrize.fillUpPerPopUp}: a won level must add more than 0 percentage points.");
            else if (fillUpPrize.fillUpPerPopUp > 100)
                Within("fillUpPrize.fillUpPerPopUp", fillUpPrize.fillUpPerPopUp, 1, 100);
            else if (100 % fillUpPrize.fillUpPerPopUp != 0)
                warnings.Add($"{Where("fillUpPrize.fillUpPerPopUp")}: {fillUpPrize.fillUpPerPopUp.ToString(CultureInfo.InvariantCulture)} does not divide 100, so the meter passes 100 and never gives its prize.");
            if (fillUpPrize.finalPrize == null) Error("fillUpPrize.finalPrize", "missing; list the prize's candidate characters in its unlockingIndex.");
            else Characters("fillUpPrize.finalPrize.unlockingIndex", fillUpPrize.finalPrize.unlockingIndex, needed: true, unique: false);
        }
        return (errors, warnings);
    }
}
