/*
 * Turns the stored values of the remote document into game settings. TryUpdateConfig decides
 * whether the store may be applied, then runs one guarded step per key: Group parses the key's
 * JSON object and hands it to a GroupReader, which passes checked values to setters on the
 * configuration asset. The two list loaders get their text from SourceText, and ReadArray feeds
 * its elements to ReadLevelInfo or ReadChallengeInfo. Malformed values travel as exceptions,
 * caught by Step per key and by ReadArray per element, so one bad entry does not stop the others.
 */
using System.Globalization;
using System.Text.Json;
using PicturePuzzle.Sdks;

public sealed partial class RemoteConfigService
{
    /// <summary>
    /// Used when a challenge's "mix" is missing or unusable. ReadChallengeInfo passes on this very
    /// array, not a copy, so nothing may write to its elements.
    /// </summary>
    private static readonly int[] _defaultDifficultyMix = { 0, 50, 50 };

    /// <summary>Remote JSON: a member given twice in one object is refused, as the document itself is.</summary>
    internal static readonly JsonDocumentOptions StrictJson = RemoteConfigSdk.DocumentOptions;

    /// <summary>
    /// Copies the remote groups into the configuration asset in place and rebuilds both per-level
    /// lists. Validated calls apply at most once from cached values and once from fetched ones.
    /// </summary>
    public void TryUpdateConfig(bool validating)
    {
        var host = GameHost.Current;
        // With validating false the gates are skipped and neither flag is touched, so a forced
        // call does not use up the chance of a later validated one.
        if (validating)
        {
            // Tested ahead of the cache flag because both are true once a failed fetch is followed
            // by a good one; the values may then be applied again, now as remote ones.
            if (IsFetchedFromRemote)
            {
                if (_isMarketToUpdateFromRemote) { host.Log("[RC] remote values already applied"); return; }
                _isMarketToUpdateFromRemote = true;
            }
            else if (IsFetchedFromCache)
            {
                if (_isMarketToUpdateFromCache) { host.Log("[RC] cached values already applied"); return; }
                // Set before the store is looked at, so the single cached attempt is spent even
                // when the check below finds nothing to apply.
                _isMarketToUpdateFromCache = true;
                // Nothing was ever activated: reading the empty store would zero every value.
                if (!_fbInstance.HasActivatedValues)
                {
                    host.Log("[RC] no cached values; the built-in defaults stay");
                    return;
                }
            }
            else
            {
                host.Log("[RC] nothing fetched yet; the built-in defaults stay");
                return;
            }
        }

        var c = Config;
        Step("test_devices", () => ApplyTestDevices(c));
        SetCohort();
        // A plain key the store lacks reads as 0 or false and is written like any other value.
        Step("reg_levels_count_dev", () => c.menuConfig.levelsForTest = Math.Max(0, GetValue("reg_levels_count_dev").LongValue));
        // Read from the store by its bare name, without the "android_" that GetValue puts in
        // front, as is privacy_enable below. The clamp turns -3 into 0.
        Step("privacy_version", () => c.adsConfig.privacyVersion = Math.Clamp(_fbInstance.GetValue("privacy_version").LongValue, 0, int.MaxValue));
        Step("privacy_enable", () => c.adsConfig.privacyEnable = _fbInstance.GetValue("privacy_enable").BooleanValue);

        // Setters run in the order written. If a member is malformed, its reader throws and Step
        // ends the group: members above it are already stored, those below keep their old values.
        // With a bad second_reward_delay_s, nextButtonDelayS is new and secondRewardDelayS is
        // unchanged.
        Group("ui_settings", g =>
        {
            g.Int("next_button_delay_s", v => c.uiConfig.nextButtonDelayS = v);
            g.Int("second_reward_delay_s", v => c.uiConfig.secondRewardDelayS = v);
        });
        Group("hint", g =>
        {
            var h = c.hintConfig;
            g.Int("start_hint_count", v => h.startHintCount = v);
            g.Bool("is_for_reward", v => h.isReward = v);
            g.Int("consume_start_lvl", v => h.consumeStartLevel = v);
            g.Int("hints_for_interstitial", v => h.hintsForInterstitial = v);
            g.Int("hints_for_rewarded", v => h.hintsForRewarded = v);
        });
        Group("hint_bonus", g =>
        {
            var h = c.hintConfig;
            g.Bool("enable", v => h.hintBonusEnable = v);
            g.Int("start_level", v => h.hintBonusStartLevel = v);
            g.Int("showDelaySec", v => h.hintBonusShowDelaySec = v);
            g.Int("durationSec", v => h.hintBonusDurationSec = v);
            g.Int("addHintsCount", v => h.hintBonusAddHintsCount = v);
        });
        Group("hint_gift", g =>
        {
            var h = c.hintConfig;
            g.Bool("enable", v => h.hintSectionEnable = v);
            g.Int("start_level", v => h.hintSectionStartLevel = v);
            g.Int("count_for_reward", v => h.hintSectionHintsForReward = v);
            g.Int("count_for_inter", v => h.hintSectionHintsForInter = v);
            g.Int("continue_delay_sec", v => h.hintSectionContinueDelaySec = v);
        });
        Group("back_screen", g =>
        {
            g.Bool("enable", v => c.uiConfig.backScreenEnable = v);
            g.Int("start_level", v => c.uiConfig.backScreenStartLevel = v);
            g.Int("rewards_count", v => c.uiConfig.backScreenRewardsCount = v);
        });
        Group("force_hint", g =>
        {
            var h = c.hintConfig;
            g.Bool("enable", v => h.hintForceEnable = v);
            g.Int("start_level", v => h.hintForceStartLevel = v);
            g.Float("first_delay_min", v => h.hintForceFirstDelayMin = v);
            g.Float("delay_min", v => h.hintForceDelayMin = v);
            g.Int("delay_after_last_ad_sec", v => h.hintForceDelayAfterLastAdSec = v);
            g.Int("auto_close_delay_sec", v => h.hintForceAutoCloseSec = v);
            g.Int("dialog_count_a_day", v => h.hintForceDialogCountADay = v);
        });
        Group("hint_pause", g =>
        {
            var h = c.hintConfig;
            g.Bool("enable", v => h.pauseEnable = v);
            g.Bool("inter_enable", v => h.pauseInterEnable = v);
            g.Int("delay_after_hide_sec", v => h.pauseDelayAfterHideSec = v);
            g.Int("delay_after_last_ad_sec", v => h.pauseDelayAfterLastAdSec = v);
            g.Int("add_hints_count", v => h.pauseAddHintsCount = v);
            g.Int("continue_delay_sec", v => h.pauseContinueDelaySec = v);
        });
        Group("interstitial", g =>
        {
            var a = c.adsConfig;
            g.Bool("enable", v => a.interstitialEnable = v);
            g.Int("start_lvl", v => a.interstitialStartLevel = v);
            // This member and spot_challenge_exit go to challengeConfig, though they arrive in one
            // group with the adsConfig values.
            g.Int("start_challenge", v => c.challengeConfig.interstitialStartLevel = v);
            g.Int("delay_s", v => a.interstitialDelaySeconds = v);
            g.Int("first_inter_waiting_enable", v => a.interstitialFirstDelay = v);
            g.Bool("spot_load_lvl", v => a.interstitialSpotStartLevel = v);
            g.Bool("spot_completed_lvl", v => a.interstitialSpotCompletedLevel = v);
            g.Bool("spot_classic_exit", v => a.interstitialSpotClassicExit = v);
            g.Bool("spot_challenge_exit", v => c.challengeConfig.interstitialSpotChallengeExit = v);
        });
        Group("banner", g =>
        {
            g.Bool("enable", v => c.adsConfig.bannerEnable = v);
            g.Int("start_lvl", v => c.adsConfig.bannerStartLevel = v);
            g.Int("delay_s", v => c.adsConfig.bannerDelaySeconds = v);
        });
        Group("notifications", g =>
        {
            var n = c.notificationsConfig;
            // Both ends of the night period are also capped at 24, so 30 is stored as 24.
            g.Float("end_night_period", v => n.EndNightPeriod = v, max: 24);
            g.Float("start_night_period", v => n.StartNightPeriod = v, max: 24);
            g.Float("night_interval_push", v => n.NightTimeIntervalPush = v);
            g.Float("first_notification_days", v => n.FirstNotificationDaysCount = v);
            g.Float("second_notification_days", v => n.SecondNotificationDaysCount = v);
            g.Float("third_notification_days", v => n.ThirdNotificationDaysCount = v);
            g.Float("fourth_notification_days", v => n.FourthNotificationDaysCount = v);
            g.Float("cycle_notification_days", v => n.CycleNotificationDaysCount = v);
        });
        Group("reward_video", g => g.Bool("enable", v => c.adsConfig.rewardEnable = v));
        Group("challenge_revive", g => g.Bool("spot_reward", v => c.challengeConfig.rewardSpotOnRevive = v));
        Group("continue_dialog", g =>
        {
            g.Bool("skip_button_enable", v => c.uiConfig.isSkipButtonEnabled = v);
            g.Bool("restart_button_enable", v => c.uiConfig.isRestartButtonEnabled = v);
            g.Int("rewards_for_skip", v => c.uiConfig.continueDialogRewardsCount = v);
        });

        LoadChallengeSettings(true);
        LoadLevelsSettings(true);
        AnalyticService.LogDebug("remote_config_updated");
    }

    /// <summary>
    /// Refills the existing list object in place and keeps the order of the elements. No check for
    /// duplicates is made here, so an id that occurs twice is added twice.
    /// </summary>
    public void LoadLevelsSettings(bool isRemote)
    {
        var list = Config.levelConfig.levelsSettings;
        var text = SourceText(isRemote, LevelsKey, LevelsAsset);
        // Emptied only once the text is in hand, but before it is parsed: text that is not a JSON
        // array leaves the list empty.
        list.Clear();
        ReadArray(text, LevelsKey, (element, _) =>
        {
            var info = ReadLevelInfo(element);
            if (info != null) list.Add(new KeyValuePair<string, LevelInfo>(info.Id!, info));
        });
    }

    /// <summary>
    /// Also hands each element's position to the reader. Ids are checked against _progressService,
    /// so Load sets that field before calling this.
    /// </summary>
    public void LoadChallengeSettings(bool isRemote)
    {
        var list = Config.challengeConfig.levelsSettings;
        var text = SourceText(isRemote, ChallengeKey, ChallengeAsset);
        list.Clear();
        ReadArray(text, ChallengeKey, (element, index) =>
        {
            var info = ReadChallengeInfo(element, index);
            if (info != null) list.Add(new KeyValuePair<string, ChallengeInfo>(info.Id!, info));
        });
    }

    /// <summary>An absent member gives an empty array and false; a member that is not an array of integers throws.</summary>
    public static bool TryGetIntArray(JsonElement obj, string key, out int[] values)
    {
        // TryGetProperty throws on anything but an object, so the kind is tested first. This also
        // lets ReadChallengeInfo pass a default JsonElement when "settings" is missing. A JSON
        // null counts as absent.
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var member) || member.ValueKind == JsonValueKind.Null)
        {
            values = Array.Empty<int>();
            return false;
        }
        if (member.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{key}\" is not an array");
        // ToArray reads the elements at once, so a bad one throws here and the result does not
        // need the document to stay open. [1, "2"] gives 1 and 2; [1, 2.5] throws.
        values = member.EnumerateArray().Select(e => ReadInt(e, key)).ToArray();
        return true;
    }

    /// <summary>
    /// Treats absent and null as TryGetIntArray does, but refuses no element: whatever is not text
    /// is kept as raw JSON, so ["a", 5, null] gives "a", "5" and "null".
    /// </summary>
    public static bool TryGetStringArray(JsonElement obj, string key, out string[] values)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var member) || member.ValueKind == JsonValueKind.Null)
        {
            values = Array.Empty<string>();
            return false;
        }
        if (member.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{key}\" is not an array");
        values = member.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToArray();
        return true;
    }

    /// <summary>
    /// Turns developer mode on when this device's id is in the remote list. It only sets the flag
    /// to true, so a list without the device leaves isDevMode as it was.
    /// </summary>
    private void ApplyTestDevices(ScriptableGameConfig c)
    {
        var value = GetValue("test_devices");
        if (value.IsAbsent || string.IsNullOrWhiteSpace(value.StringValue)) return;
        var deviceId = GameHost.Current.DeviceId;
        using var doc = JsonDocument.Parse(value.StringValue, StrictJson);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("\"test_devices\" is not an array");
        foreach (var device in doc.RootElement.EnumerateArray())
        {
            if (device.ValueKind == JsonValueKind.Object && device.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && deviceId.Length > 0 && id.GetString() == deviceId)
                c.firebaseConfig.isDevMode = true;
        }
    }

    /// <summary>
    /// Turns an exception from one part of the update into a log line with its name, so the parts
    /// after it go on. What the step wrote before failing is not undone.
    /// </summary>
    private static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            GameHost.Current.LogError($"[RC] {name}: {e.Message}");
        }
    }

    /// <summary>
    /// An absent or blank key leaves the group's fields untouched, unlike a present "{}", which
    /// sets them to 0 or false.
    /// </summary>
    private void Group(string key, Action<GroupReader> apply) => Step(key, () =>
    {
        var value = GetValue(key);
        if (value.IsAbsent || string.IsNullOrWhiteSpace(value.StringValue)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(value.StringValue, StrictJson);
            // The clone outlives the document, which is disposed at the end of this block; without
            // it the readers would touch a disposed document and throw.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            GameHost.Current.LogError($"[RC] {key}: not JSON ({e.Message}); the group is left as it is");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            GameHost.Current.LogError($"[RC] {key}: not a JSON object; the group is left as it is");
            return;
        }
        apply(new GroupReader(key, root));
    });

    /// <summary>
    /// Picks the JSON text for a list: the store's value if it may be used and the key is there,
    /// otherwise the packed asset. A key that is present but blank is returned as it is, so
    /// ReadArray reports it and the packed text is not used.
    /// </summary>
    private string? SourceText(bool isRemote, string key, string asset)
    {
        if ((isRemote && IsFetchedFromRemote) || IsFetchedFromCache)
        {
            var value = GetValue(key);
            if (!value.IsAbsent) return value.StringValue;
            GameHost.Current.Log($"[RC] {key} is not among the remote values; the packed settings are used");
        }
        return GameHost.Current.LoadTextResource(asset);
    }

    /// <summary>
    /// Calls read for each element in document order. The elements belong to the document, which is
    /// disposed on return, so read must copy out what it keeps.
    /// </summary>
    private static void ReadArray(string? text, string name, Action<JsonElement, int> read)
    {
        JsonDocument doc;
        try
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the text is empty");
            doc = JsonDocument.Parse(text, StrictJson);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            GameHost.Current.LogError($"[RC] {name}: {e.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                GameHost.Current.LogError($"[RC] {name}: the text is not a JSON array");
                return;
            }
            var index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                try
                {
                    read(element, index);
                }
                catch (Exception e)
                {
                    // One malformed element costs only itself; the rest of the list applies.
                    var reason = $"{name}: element {index} skipped: {e.Message}";
                    GameHost.Current.LogWarning("[RC] " + reason);
                    AnalyticService.LogWarning(reason);
                }
                // Counts skipped elements too, so the index is the position in the document: if
                // element 1 of three is refused, the last still gets 2.
                index++;
            }
        }
    }

    /// <summary>The element's "id" text; an element that is not an object or has no text id is malformed.</summary>
    private static string ElementId(JsonElement element)
    {
        // Must come first, because TryGetProperty throws on a value that is not an object. The
        // messages here end up in ReadArray's log line as the reason for the skip.
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"it is {element.ValueKind}, not an object");
        if (!element.TryGetProperty("id", out var id)) throw new FormatException("it has no \"id\"");
        if (id.ValueKind != JsonValueKind.String) throw new FormatException($"its \"id\" is {id.ValueKind}, not text");
        return id.GetString()!;
    }

    /// <summary>
    /// Returns null for an id it has refused and logged itself; other faults throw and are logged
    /// by ReadArray. A valid id without a "settings" object still yields an entry, with the
    /// defaults of LevelInfo.
    /// </summary>
    private static LevelInfo? ReadLevelInfo(JsonElement element)
    {
        var id = ElementId(element);
        if (!LevelIdForm().IsMatch(id))
        {
            GameHost.Current.LogWarning($"[RC] levels_v1: '{Shorten(id)}' is not a level id; skipped");
            return null;
        }
        var info = new LevelInfo { Id = id };
        if (!element.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Object) return info;

        // An array whose length is not 3 is ignored without a log line, while a non-integer
        // element throws and costs the whole level. [2, 3, 4] is stored; [0, 3, 4] is refused as a
        // whole below.
        if (TryGetIntArray(settings, "count_in_deck", out var counts) && counts.Length == 3)
        {
            // A deck of no piece could never be played through.
            if (counts.All(n => n >= 1))
            {
                info.CountInDeck = counts;
                GameHost.Current.Log($"[RC] level {id} count_in_deck {string.Join(",", counts)}");
            }
            else GameHost.Current.LogWarning($"[RC] level {id}: count_in_deck below 1 ignored");
        }
        if (settings.TryGetProperty("force_animate", out var effects) && effects.ValueKind == JsonValueKind.Array)
        {
            foreach (var effect in effects.EnumerateArray())
            {
                // The exception leaves the method before info is returned, so one bad entry drops
                // the level, its count_in_deck included, and not just the effect.
                if (effect.ValueKind != JsonValueKind.Object) throw new FormatException("a \"force_animate\" entry is not an object");
                var play = new PlayEffectSettings
                {
                    Name = effect.TryGetProperty("name", out var name) ? ReadText(name, "name") : null,
                    Depends = TryGetIntArray(effect, "depends", out var depends) ? depends : Array.Empty<int>(),
                };
                if (effect.TryGetProperty("id", out var layer)) play.LayerId = ReadInt(layer, "id");
                if (effect.TryGetProperty("section", out var section))
                {
                    var n = ReadInt(section, "section");
                    if (n >= 0) play.Section = n;
                    else GameHost.Current.LogWarning($"[RC] level {id}: negative section ignored");
                }
                info.PlayEffectSettings.Add(play);
            }
        }
        return info;
    }

    /// <summary>
    /// Absent settings get fallbacks, but a present single value of the wrong kind, null included,
    /// throws and drops the challenge. The index is passed on unchanged.
    /// </summary>
    private ChallengeInfo? ReadChallengeInfo(JsonElement element, int index)
    {
        var id = ElementId(element);
        if (!LevelIdForm().IsMatch(id) || !IsKnownChallenge(id))
        {
            GameHost.Current.LogWarning($"[RC] challenge_v2: unknown challenge id '{Shorten(id)}' skipped");
            AnalyticService.LogWarning("Can't find challenge level desc by id: " + Shorten(id));
            return null;
        }
        // The default element has the kind Undefined, which the readers below test for, so a
        // challenge without settings gets the fallbacks instead of an exception.
        var s = element.TryGetProperty("settings", out var settings) && settings.ValueKind == JsonValueKind.Object ? settings : default;
        // The minimum applies to absent and present values alike: in_deck is 1 when missing and
        // also when -4 is sent, and a time_s of -4 becomes 0.
        int Int(string key, int min = 0) => s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) ? Math.Max(min, ReadInt(v, key)) : Math.Max(min, 0);
        bool Bool(string key, bool absent = false) => s.ValueKind == JsonValueKind.Object && s.TryGetProperty(key, out var v) ? ReadBool(v, key) : absent;
        // Negative indices are dropped one by one: [3, -1, 5] becomes [3, 5]. No upper bound is
        // checked here.
        int[] Indices(string key) => TryGetIntArray(s, key, out var a) ? a.Where(n => n >= 0).ToArray() : Array.Empty<int>();

        // The sum below is taken as long because an int Sum throws on overflow. [0, 0, 0] and [50,
        // 50] fall back to the default; [1, 1, 2] is kept, as the parts need not add up to 100.
        var mix = TryGetIntArray(s, "mix", out var m) ? m : Array.Empty<int>();
        // The mix is indexed by difficulty and shared out by its sum.
        if (mix.Length != 3 || mix.Any(n => n < 0) || mix.Sum(n => (long)n) <= 0) mix = _defaultDifficultyMix;
        var tutorial = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("tutorial", out var t) ? ReadInt(t, "tutorial") : 0;
        // 0 means no tutorial. The value of Hidden is the upper limit, so an ability type numbered
        // above it would be refused here.
        if (tutorial is < 0 or > (int)ELineAbilityType.Hidden)
        {
            GameHost.Current.LogWarning($"[RC] challenge {id}: tutorial {tutorial} is not a known kind; none");
            AnalyticService.LogWarning("challenge_tutorial_unknown " + tutorial);
            tutorial = 0;
        }

        // Fewer than one line on show leaves the player nothing to place.
        var lines = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("lines", out var l) ? ReadInt(l, "lines") : 1;
        if (lines < 1)
        {
            GameHost.Current.LogWarning($"[RC] challenge {id}: lines {lines} is below 1; 1 is shown");
            AnalyticService.LogWarning("challenge_lines_below_one " + lines);
            lines = 1;
        }

        // Five index arrays in a row share one type, so swapping two of them would still compile;
        // keep their order in step with the constructor.
        return new ChallengeInfo(index, id, Int("time_s"), lines, Int("in_deck", min: 1), Indices("matched_pieces"), Bool("hard"),
            Indices("lines_xray"), Indices("lines_hidden"), Indices("lines_hard"), Indices("lines_medium"), Indices("lines_easy"),
            mix, Bool("wait_pieces", absent: true), tutorial, Bool("autosticking"), Int("lives"));
    }

    /// <summary>
    /// Accepts any id while there are no descriptions to compare with, because Load has not run or
    /// the list is missing or empty.
    /// </summary>
    private bool IsKnownChallenge(string id)
    {
        var descs = _progressService?.LevelChallengeDescs;
        return descs == null || descs.Count == 0 || descs.Exists(d => d.LevelId == id);
    }

    /// <summary>
    /// Accepts a number or its text form: 7, "7" and " -7 " pass. 7.5, 3000000000 and null throw,
    /// since a failed when clause falls through to the last arm.
    /// </summary>
    private static int ReadInt(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetInt32(out var n) => n,
        JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => throw new FormatException($"\"{name}\" is not a 32-bit integer"),
    };

    private static string? ReadText(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"\"{name}\" is not text"),
    };

    /// <summary>
    /// Takes true, false, 0, 1 and the texts "true" and "false" in any letter case; 2 and the text
    /// "1" throw.
    /// </summary>
    private static bool ReadBool(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when value.TryGetInt32(out var n) && n is 0 or 1 => n == 1,
        JsonValueKind.String when bool.TryParse(value.GetString(), out var b) => b,
        _ => throw new FormatException($"\"{name}\" is not a boolean"),
    };

    /// <summary>
    /// Bounds what a remote id can add to a log line: 40 characters stay whole, 41 are cut to 40
    /// plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;

    /// <summary>
    /// Reads the members of one group. A present group replaces all of its fields, so a member it
    /// lacks reads as 0 or false; numbers below 0 (or above a bound) are clamped with a log line,
    /// since they end up as counts and delays.
    /// </summary>
    private sealed class GroupReader(string group, JsonElement obj)
    {
        /// <summary>
        /// The value is read and clamped before set runs, so a malformed member throws first and
        /// its field is not written.
        /// </summary>
        public void Int(string member, Action<int> set)
        {
            var n = obj.TryGetProperty(member, out var value) ? ReadInt(value, member) : 0;
            if (n < 0)
            {
                GameHost.Current.LogWarning($"[RC] {group}.{member} = {n} clamped to 0");
                n = 0;
            }
            set(n);
        }

        public void Bool(string member, Action<bool> set)
        {
            set(obj.TryGetProperty(member, out var value) && ReadBool(value, member));
        }

        public void Float(string member, Action<float> set, float max = float.MaxValue)
        {
            var d = !obj.TryGetProperty(member, out var value) ? 0 : value.ValueKind switch
            {
                JsonValueKind.Number => value.GetDouble(),
                JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
                _ => throw new FormatException($"\"{member}\" is not a number"),
            };
            // Needed before the clamp: the text "NaN" parses as a double, and Math.Clamp would
            // hand NaN on.
            if (!double.IsFinite(d)) throw new FormatException($"\"{member}\" is not a finite number");
            // The default bound is the largest float, so the cast below cannot overflow to
            // infinity: 1e300 becomes float.MaxValue. With max 24, 25.5 becomes 24 and -2 becomes
            // 0.
            var clamped = Math.Clamp(d, 0, max);
            if (clamped != d) GameHost.Current.LogWarning($"[RC] {group}.{member} = {d.ToString(CultureInfo.InvariantCulture)} clamped to {clamped.ToString(CultureInfo.InvariantCulture)}");
            set((float)clamped);
        }
    }
}
