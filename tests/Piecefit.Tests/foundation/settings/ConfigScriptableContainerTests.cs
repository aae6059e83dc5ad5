/*
 * Checks how the text of Configs.json becomes settings objects and how they are written back. A
 * test that needs a file writes it first and only then reads a section's static i, because the
 * first read loads the file and later reads return the same object. A value that cannot be used
 * leaves the code default in place, is named in the log and does not stop its neighbours from
 * loading. ToJson and FromJson are checked as a round trip, and ShippedConfigsTests reads the real
 * configuration instead of a written one.
 */
using System.Text.Json.Nodes;
using AdNetworks;
using Engine;
using QzKit;
using QzUserConsent;

namespace Piecefit.Tests.Foundation.Settings;

public sealed class ConfigScriptableContainerTests : ConfigFixture
{
    [Fact]
    public void A_missing_section_leaves_code_defaults_and_an_extra_key_is_ignored()
    {
        WriteConfig("""
            { "configScriptable": {
                "qzLoggerSettings": { "isLog": true, "noSuchField": 42, "islogsensitivedata": true },
                "servicesInitilizerSettings": { "isInitializeAutomatically": false }
            } }
            """);
        Assert.True(QzLoggerSettings.i.isLog);
        Assert.False(QzLoggerSettings.i.IsLogSensitiveData); // keys match fields exactly, case included
        Assert.False(ServicesInitilizerSettings.i.isInitializeAutomatically);
        // Sections absent from the text still exist as objects, down to nested records, and hold
        // the values their code gives them.
        Assert.Equal(90, RateUsPopupControllerSettings.i.secondsToNextShowing);
        Assert.True(AdnetworksSettings.i.isSendImpressionEvent);
        Assert.Equal(-1f, AdnetworksSettings.i.settings.interstitial.main.intervals.intervals.delayFirst);
        // Neither the unknown noSuchField nor the wrongly cased islogsensitivedata counts as an
        // error.
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The three cases fail at different stages: null writes no file at all, the second text does
    /// not parse, and the third is valid JSON whose root is an array and so cannot have the
    /// expected member.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "\"configScriptable\" is missing")]
    public void An_unreadable_file_logs_the_file_and_every_section_keeps_its_defaults(string? text, string expected)
    {
        if (text is not null) WriteConfig(text);
        Assert.True(ServicesInitilizerSettings.i.isInitializeAutomatically);
        Assert.Empty(SingletonMonolessSettings.i.controllersDisabled);
        // The log is checked after the reads above because they are what triggers the load.
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Configs.json") && l.Text.Contains(expected));
    }

    [Fact]
    public void A_section_or_field_of_the_wrong_shape_is_named_and_the_rest_is_still_read()
    {
        WriteConfig("""
            { "configScriptable": {
                "qzLoggerSettings": [ true ],
                "rateUsPopupControllerSettings": { "secondsToNextShowing": "soon", "showAfterEventCounted": 4 },
                "userConsentSettings": { "IsLog": true }
            } }
            """);
        // An array in place of a section costs the whole section, while "soon" costs only its own
        // field: secondsToNextShowing stays 90 and showAfterEventCounted beside it still becomes
        // 4.
        Assert.False(QzLoggerSettings.i.isLog);
        Assert.Equal(90, RateUsPopupControllerSettings.i.secondsToNextShowing);
        Assert.Equal(4, RateUsPopupControllerSettings.i.showAfterEventCounted);
        Assert.True(UserConsentSettings.i.IsLog);
        Assert.Contains(Lines, l => l.Text.Contains("Configs.json") && l.Text.Contains("\"qzLoggerSettings\""));
        Assert.Contains(Lines, l => l.Text.Contains("\"rateUsPopupControllerSettings\"") && l.Text.Contains("\"secondsToNextShowing\""));
    }

    [Fact]
    public void A_key_given_twice_is_named_the_last_one_wins_and_the_rest_is_still_read()
    {
        WriteConfig("""
            { "configScriptable": {
                "qzLoggerSettings": { "isLog": false, "isLog": true },
                "adnetworksSettings": { "settings": { "banner": { "position": 1, "position": 4 } } },
                "rateUsPopupControllerSettings": { "showAfterEventCounted": 4 }
            } }
            """);
        Assert.True(QzLoggerSettings.i.isLog);
        Assert.Equal(4, AdnetworksSettings.i.settings.banner.position);
        Assert.Equal(4, RateUsPopupControllerSettings.i.showAfterEventCounted);
        // Duplicates are reported by their path from the document root, starting with $, whereas
        // unusable values are reported by a key path that starts inside the section.
        Assert.Contains(Lines, l => l.Text.Contains("Configs.json") && l.Text.Contains("$.configScriptable.qzLoggerSettings.isLog"));
        Assert.Contains(Lines, l => l.Text.Contains("$.configScriptable.adnetworksSettings.settings.banner.position"));
    }

    [Fact]
    public void A_bad_value_deep_inside_a_section_spoils_only_itself()
    {
        WriteConfig("""
            { "configScriptable": {
                "adnetworksSettings": { "settings": {
                    "banner": { "identifierAndroid": "b-1", "position": "top" },
                    "interstitial": { "identifierAndroid": "i-1", "main": { "intervals": { "intervals": { "delayBetweenAds": 30, "delayFirst": null } } } },
                    "rewarded": null } },
                "earlyIntersSettings": { "interNameToShow": null, "timeDefault": 7 },
                "scoreSenderSettings": { "_cooldown": 1e400, "throttleTime": 2 }
            } }
            """);
        var ads = AdnetworksSettings.i.settings;
        Assert.Equal("b-1", ads.banner.identifierAndroid);
        // Text where a number is expected leaves the number at its default of 0, and
        // identifierAndroid in the same record is still read.
        Assert.Equal(0, ads.banner.position);
        Assert.Equal("i-1", ads.interstitial.identifierAndroid);
        Assert.Equal(30f, ads.interstitial.main.intervals.intervals.delayBetweenAds);
        // A null does not clear a field: the delay keeps -1 although its neighbour takes 30 from
        // the file.
        Assert.Equal(-1f, ads.interstitial.main.intervals.intervals.delayFirst);
        // The same holds for a whole record, so code that walks into rewarded still finds an
        // object there.
        Assert.NotNull(ads.rewarded);
        Assert.Equal("", EarlyIntersSettings.i.interNameToShow);
        Assert.Equal(7, EarlyIntersSettings.i.timeDefault);
        // 1e400 is well-formed JSON but far above the largest float, about 3.4e38, so _cooldown
        // keeps its default of 10 while throttleTime is read as 2.
        Assert.Equal(10f, QzScoreSender.ScoreSenderSettings.i._cooldown);
        Assert.Equal(2f, QzScoreSender.ScoreSenderSettings.i.throttleTime);
        // Each of the five bad values must have its own error line, with the path that leads to it
        // below the section name.
        foreach (var key in new[] { "settings.banner.position", "settings.interstitial.main.intervals.intervals.delayFirst", "settings.rewarded", "interNameToShow", "_cooldown" })
            Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"key \"{key}\""));
    }

    [Fact]
    public void A_key_holding_half_a_surrogate_pair_is_named_and_skipped_and_the_rest_loads()
    {
        WriteConfig("""
            { "configScriptable": {
                "qzLoggerSettings": { "\ud800": 1, "isLog": true },
                "\udc00x": { "isLog": true },
                "rateUsPopupControllerSettings": { "showAfterEventCounted": 4 }
            } }
            """);
        Assert.True(QzLoggerSettings.i.isLog);
        Assert.Equal(4, RateUsPopupControllerSettings.i.showAfterEventCounted);
        // The log must show the key as escape text, because half a pair has no valid UTF-8 form
        // and could not be printed as a character.
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("$.configScriptable.qzLoggerSettings.\\ud800"));
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("$.configScriptable.\\udc00x"));
    }

    /// <summary>
    /// .NET parses such numbers to infinity instead of throwing, so they have to be caught by their
    /// value and not by a parse failure.
    /// </summary>
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    [InlineData("BIG")]
    public void A_number_out_of_range_at_any_depth_keeps_its_code_default_with_a_log_line_and_writing_out_still_works(string number)
    {
        // BIG becomes a long run of plain digits, which checks that overflow is noticed without an
        // exponent too.
        number = number.Replace("BIG", "4000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000");
        WriteConfig("""
            { "configScriptable": {
                "adnetworksSettings": { "settings": { "interstitial": {
                    "main": { "intervals": { "intervals": { "delayBetweenAds": NUMBER, "delayFirst": 5 } } },
                    "custom": [ { "name": "early", "intervals": { "intervals": { "delayBetweenAds": NUMBER, "delayFirst": 3 } } } ] } } },
                "adsLoadingScreenSettings": { "timeToShow": { "_value": NUMBER } }
            } }
            """.Replace("NUMBER", number));
        var interstitial = AdnetworksSettings.i.settings.interstitial;
        Assert.Equal(0f, interstitial.main.intervals.intervals.delayBetweenAds);
        Assert.Equal(5f, interstitial.main.intervals.intervals.delayFirst);
        // The array element survives its bad number: it keeps its name and delayFirst, and only
        // delayBetweenAds falls back to 0.
        var early = Assert.Single(interstitial.custom);
        Assert.Equal("early", early.name);
        Assert.Equal(0f, early.intervals.intervals.delayBetweenAds);
        Assert.Equal(3f, early.intervals.intervals.delayFirst);
        // Values inside an array are named with their index, as in custom[0], so the log points at
        // one element.
        foreach (var key in new[] { "settings.interstitial.main.intervals.intervals.delayBetweenAds", "settings.interstitial.custom[0].intervals.intervals.delayBetweenAds", "timeToShow._value" })
            Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"key \"{key}\""));
        // System.Text.Json refuses to write infinity by default, so one that slipped through the
        // reader would make this call throw.
        Assert.Contains("\"delayFirst\": 3", ConfigScriptableContainer.ToJson(ConfigScriptableContainer.instance));

        var set = new ConfigScriptableContainer();
        set.configScriptable.scoreSenderSettings._cooldown = float.PositiveInfinity; // code, not the file, put it there
        // JSON has no infinity, so the writer puts null. The reader treats null as "keep the
        // default", which lets such output be loaded again.
        Assert.Contains("\"_cooldown\": null", ConfigScriptableContainer.ToJson(set));
    }

    [Fact]
    public void Written_out_it_lists_sections_and_fields_in_their_fixed_order_and_reads_back_the_same()
    {
        var c = new ConfigScriptableContainer();
        c.configScriptable.pushControllerSettings.isTestingMode = true;
        // A filled array makes the round trip cover records inside an array as well as plain
        // fields.
        c.configScriptable.adnetworksSettings.settings.interstitial.custom = new[] { new InterstitialPreset { name = "early" } };
        var json = ConfigScriptableContainer.ToJson(c);
        Assert.Contains("\n", json);

        var sections = JsonNode.Parse(json)!["configScriptable"]!.AsObject().Select(p => p.Key).ToArray();
        // The comparison is by position, so adding, removing or moving a section in the settings
        // class means changing this list too.
        Assert.Equal(new[]
        {
            "adsLoadingScreenSettings", "earlyIntersSettings", "adnetworksSettings", "amazonIntergatorSettings",
            "servicesInitilizerSettings", "qzLoggerSettings", "singletonMonolessSettings", "firebaseInitializerSettings",
            "firebaseRemoteConfigControllerSettings", "userConsentSettings", "iosCompabilitySettings", "pushControllerSettings",
            "rateUsPopupControllerSettings", "scoreSenderSettings", "charlesSettings", "usercentricsSettings",
            "userIdControllerSettings", "vpnCheckerControllerSettings", "backendSettings",
        }, sections);
        var push = JsonNode.Parse(json)!["configScriptable"]!["pushControllerSettings"]!.AsObject().Select(p => p.Key);
        Assert.Equal(new[] { "checkRequestCountRequiredDefault", "checkRequestTimeRequiredDefault", "isTriggerPermissionOnStartDefault", "isLog", "isTestingMode" }, push);

        var back = ConfigScriptableContainer.FromJson(json);
        Assert.True(back.configScriptable.pushControllerSettings.isTestingMode);
        Assert.Equal("early", back.configScriptable.adnetworksSettings.settings.interstitial.custom.Single().name);
        // Writing the read-back object again and comparing the texts catches a written field that
        // reading loses or alters, beyond the two checked by name.
        Assert.Equal(json, ConfigScriptableContainer.ToJson(back));
    }

    [Fact]
    public void After_a_registry_reset_the_next_read_loads_the_resource_again()
    {
        WriteConfig("""{ "configScriptable": { "qzLoggerSettings": { "isLog": false } } }""");
        var first = QzLoggerSettings.i;
        Assert.False(first.isLog);
        WriteConfig("""{ "configScriptable": { "qzLoggerSettings": { "isLog": true } } }""");
        // The file now says true, yet the object loaded before is returned: a changed file has no
        // effect until the loaded settings are reset.
        Assert.Same(first, QzLoggerSettings.i);

        ConfigScriptable.ResetLoadedConfig();
        Assert.True(QzLoggerSettings.i.isLog);
        // The reset leads to a new object instead of refilling the old one, so code that kept a
        // section must read i again to see new values.
        Assert.NotSame(first, QzLoggerSettings.i);
    }

    [Fact]
    public void Nested_copies_of_a_settings_class_do_not_replace_its_section()
    {
        // The nested _adsBreakTimings has an isTimeStop of its own with the opposite value, so the
        // first check below would see false if the nested object took the section's place.
        WriteConfig("""
            { "configScriptable": {
                "adsLoadingScreenSettings": { "isTimeStop": true, "startingCount": { "_value": 5 } },
                "adnetworksSettings": { "settings": { "interstitial": { "main": { "_adsBreakTimings": { "isTimeStop": false } } } } }
            } }
            """);
        Assert.True(LoadingScreenPopupSettings.i.isTimeStop);
        Assert.Equal(5, LoadingScreenPopupSettings.i.startingCount._value);
        Assert.Same(ConfigScriptableContainer.instance.configScriptable.adsLoadingScreenSettings, LoadingScreenPopupSettings.i);
    }

    [Fact]
    public void Secret_fields_come_from_the_secret_source_never_from_the_file()
    {
        WriteConfig("""{ "configScriptable": { "adnetworksSettings": { "maxSdkKey": "from-file" } } }""");
        // Installed before the first read of i, since that read loads the settings. It answers for
        // one field only and returns null for the others.
        ConfigSecrets.Source = (section, field) => section == "adnetworksSettings" && field == "maxSdkKey" ? "from-env" : null;
        Assert.Equal("from-env", AdnetworksSettings.i.maxSdkKey);
        var written = ConfigScriptableContainer.ToJson(ConfigScriptableContainer.instance);
        Assert.DoesNotContain("from-env", written);
        Assert.Equal("", ConfigScriptableContainer.FromJson(written).configScriptable.adnetworksSettings.maxSdkKey);
        // The name is a fixed prefix, then section and field in upper case, joined by underscores
        // with no break between the words inside them.
        Assert.Equal("PIECEFIT_ADNETWORKSSETTINGS_MAXSDKKEY", ConfigSecrets.VariableName("adnetworksSettings", "maxSdkKey"));
    }

    [Fact]
    public void A_registered_object_replaces_the_loaded_one()
    {
        var mine = new UsercentricsSettings { RulesetIDAndroid = "test" };
        // This read makes sure a loaded object is already registered, so Add has to replace an
        // entry and not merely fill a gap.
        _ = UsercentricsSettings.i;
        ConfigScriptable.Add(mine);
        Assert.Same(mine, UsercentricsSettings.i);
    }
}

/// <summary>
/// Derives from SceneFixture and not ConfigFixture, so it is not pointed at an empty temporary
/// folder.
/// </summary>
public sealed class ShippedConfigsTests : SceneFixture
{
    [Fact]
    public void The_shipped_file_reads_without_errors_and_holds_no_secret()
    {
        // With a source that supplies nothing, the value checked below can only come from the file
        // or the code default.
        ConfigSecrets.Source = (_, _) => null;
        Assert.True(QzLoggerSettings.i.isLog);
        Assert.Equal("", AdnetworksSettings.i.maxSdkKey);
        Assert.Equal("house-banner", AdnetworksSettings.i.settings.banner.identifierAndroid);
        // Comes last because the reads above cause the load that could log errors.
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }
}
