/*
 * Checks what the game manager settles outside play: language and country, ball skins, the
 * steering mode, the continue price and the reward message. Most tests build a bare manager with
 * Fresh and replace its static device or bridge delegates before reading a property. Those that
 * need a running board use PlayHost, which loads the game scene with maps held in memory.
 */
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests.Play;

public class GameManagerTests
{
    /// <summary>
    /// Registers the scenes before building the manager, then runs one frame so that its start-up
    /// is over before a test changes anything.
    /// </summary>
    private static GameManager Fresh(HeadlessHost host)
    {
        GameScenes.Register(host.World);
        var gm = host.World.Build(() => GameScenes.EnsureGameManager());
        host.Frame();
        return gm;
    }

    /// <summary>
    /// In these rows the code is the first two letters, except that zh-hant and zh-hans become zht
    /// and zhs, and an empty answer becomes en. A code without a table, such as nl, is kept while
    /// the texts fall back to English.
    /// </summary>
    [Theory]
    // device says → myLanguage, table language, Korean
    [InlineData("ko", "ko", XmlLocalization.Language.ko, true)]
    [InlineData("ko-kr", "ko", XmlLocalization.Language.ko, true)]
    [InlineData("ja", "ja", XmlLocalization.Language.ja, false)]
    [InlineData("zh-hant", "zht", XmlLocalization.Language.zht, false)]
    [InlineData("zh-hans", "zhs", XmlLocalization.Language.zhs, false)]
    [InlineData("zh-hant-tw", "zht", XmlLocalization.Language.zht, false)]
    [InlineData("zh-Hant", "zh", XmlLocalization.Language.en, false)]   // exact, case-sensitive
    [InlineData("zh", "zh", XmlLocalization.Language.en, false)]
    [InlineData("zh-cn", "zh", XmlLocalization.Language.en, false)]
    [InlineData("pt-br", "pt", XmlLocalization.Language.pt, false)]
    [InlineData("de", "de", XmlLocalization.Language.de, false)]
    [InlineData("it", "it", XmlLocalization.Language.it, false)]
    [InlineData("es-419", "es", XmlLocalization.Language.es, false)]
    [InlineData("fr", "fr", XmlLocalization.Language.fr, false)]
    [InlineData("id", "id", XmlLocalization.Language.id, false)]
    [InlineData("vi", "vi", XmlLocalization.Language.vi, false)]
    [InlineData("tr", "tr", XmlLocalization.Language.tr, false)]
    [InlineData("th", "th", XmlLocalization.Language.th, false)]
    [InlineData("ru", "ru", XmlLocalization.Language.ru, false)]
    [InlineData("hi", "hi", XmlLocalization.Language.hi, false)]
    [InlineData("en-gb", "en", XmlLocalization.Language.en, false)]
    [InlineData("nl", "nl", XmlLocalization.Language.en, false)]
    [InlineData("", "en", XmlLocalization.Language.en, false)]
    public void The_device_language_chooses_the_code_and_the_table(string device, string code, XmlLocalization.Language table, bool korean)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var gm = Fresh(host);
        GameManager.DeviceLanguage = () => device;
        // Starting from Russian makes the English rows meaningful: en can only be there because
        // the setter wrote it.
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.ru;
        // start-up hands the getter's answer to the setter
        gm.myLanguage = gm.myLanguage;
        Assert.Equal(code, gm.myLanguage);
        Assert.Equal(table, XmlLocalization.m_GameLanguage);
        Assert.Equal(korean, gm.isKorLan);
    }

    [Fact]
    public void The_language_is_asked_of_the_device_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var gm = Fresh(host);
        // Counting the calls shows that the first answer is cached; comparing the two results
        // alone could not.
        int asked = 0;
        GameManager.DeviceLanguage = () => { asked++; return "ja"; };
        Assert.Equal("ja", gm.myLanguage);
        Assert.Equal("ja", gm.myLanguage);
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Longer codes are cut when read, so kor gives ko, but none comes back whole despite its four
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("kr", "kr")]
    [InlineData("kor", "ko")]
    [InlineData("none", "none")]
    [InlineData("", "")]
    public void The_country_is_read_as_two_letters(string device, string read)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var gm = Fresh(host);
        int asked = 0;
        GameManager.DeviceCountry = () => { asked++; return device; };
        Assert.Equal(read, gm.myNational);
        Assert.Equal(read, gm.myNational);
        // the stored value keeps its full form; an empty one is asked for again
        Assert.Equal(device, gm._myNational);
        Assert.Equal(device.Length == 0 ? 2 : 1, asked);
    }

    [Fact]
    public void Fifty_skins_in_a_fixed_order_and_none_outside_it()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var gm = Fresh(host);
        // Valid indexes are 0 to 49; the neighbours on both sides give null instead of throwing.
        Assert.Null(gm.GetBallSkin(-1));
        Assert.Null(gm.GetBallSkin(50));
        Assert.Null(gm.GetSpriteBallSkin(-1));
        Assert.Null(gm.GetSpriteBallSkin(50));
        var mats = Enumerable.Range(0, 50).Select(gm.GetBallSkin).ToList();
        Assert.All(mats, m => Assert.NotNull(m?.Texture));
        // Fifty distinct names rule out one material being handed out for two indexes.
        Assert.Equal(50, mats.Select(m => m!.Name).Distinct().Count());
        var sprites = Resources.LoadAllSprites("ball/");
        Assert.Equal(50, sprites.Length);
        // Sprite i must be entry i of the loaded folder, so the picture shown for a skin depends
        // on the load order staying the same.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => sprites[i]), Enumerable.Range(0, 50).Select(gm.GetSpriteBallSkin));
        // the order is the catalogue's, the same on every run
        Assert.Equal("pearl", BallSkins.All[0].Name);
        Assert.Equal("neon grid", BallSkins.All[49].Name);
        // With the sprite array gone, a valid index also gives null rather than an exception.
        gm._sprBallSkins = null;
        Assert.Null(gm.GetSpriteBallSkin(0));
    }

    [Fact]
    public void Every_skin_paints_its_own_picture_around_the_sphere()
    {
        var seen = new HashSet<string>();
        foreach (var skin in BallSkins.All)
        {
            var d = BallSkins.PatternDrawing(skin, 256, 128);
            Assert.True(d.Commands.Count >= 2, $"{skin.Name} draws almost nothing");
            // HashSet.Add returns false for a signature already present, so the failure message
            // names the later skin of an equal pair.
            Assert.True(seen.Add(Signature(d)), $"{skin.Name} looks like another skin");
            var icon = BallSkins.IconDrawing(skin);
            Assert.Equal((128, 128), (icon.Width, icon.Height));
        }
    }

    /// <summary>Every command with its shapes and colours spelled out, to tell two pictures apart.</summary>
    private static string Signature(Drawing d)
    {
        // Reads the properties by reflection, so new kinds of drawing command are covered without
        // a change here.
        var sb = new System.Text.StringBuilder();
        foreach (var c in d.Commands)
        {
            sb.Append(c.GetType().Name).Append('(');
            foreach (var prop in c.GetType().GetProperties())
            {
                if (prop.Name == "EqualityContract") continue;
                var v = prop.GetValue(c);
                // Brushes and paths hold collections, whose default text would not show the
                // contents. Joining the colours and segments makes two commands differ when only
                // those differ.
                sb.Append(v switch
                {
                    Brush b => b.BrushKind + string.Join(",", b.Colors),
                    PathShape ps => string.Join(",", ps.Segments),
                    _ => v?.ToString(),
                }).Append(';');
            }
            sb.Append(')');
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(0, GameManager.InputMode.Gyro)]
    [InlineData(1, GameManager.InputMode.Pad)]
    [InlineData(2, GameManager.InputMode.Pad)]
    public void The_stored_steering_mode_starts_the_game(int stored, GameManager.InputMode mode)
    {
        var prefs = new PreferenceStore();
        // The record must be in the preferences before PlayHost is built, because its constructor
        // runs the frame in which the manager takes over the steering mode. Values 1 and 2 both
        // mean Pad.
        var record = new CSaveGame();
        record.data.inputMode = stored;
        prefs.SetString(CSaveGame.KEY, record.ToString());
        using var p = new PlayHost(GameManager.GameMode.Stage, preferences: prefs);
        Assert.Equal(mode, p.Manager.inputMode);
        p.AddMap(MapTools.STAGE, 3, 1, Maps.Text(0, Maps.Rec("BALL", 0, -2)));
        p.StartAndWaitReady();
        // steering follows: a touch drives the joystick only in Pad mode
        p.Touch(TouchPhase.Began, new System.Numerics.Vector2(300, 300));
        p.Host.Frame();
        Assert.Equal(mode == GameManager.InputMode.Pad, p.Game.isTouching);
    }

    [Fact]
    public void A_game_start_resets_the_continue_price_and_a_second_manager_goes_away()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage);
        // Any value other than 100 would do here; it makes the reset at the end of the test
        // visible.
        p.Manager.nextContinueGold = 700;
        var first = p.Manager;
        // The duplicate removes itself only once a frame has run, and the first manager must still
        // be the Instance afterwards.
        var extra = p.Host.World.Build(() => new GameObject("GameManager copy").AddComponent<GameManager>());
        p.Host.Frame();
        Assert.False(extra.IsAlive);
        Assert.Same(first, GameManager.Instance);
        p.Start();
        Assert.Equal(100, p.Manager.nextContinueGold);
    }

    [Fact]
    public void A_reward_goes_to_the_bridge_as_the_reward_message()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        var gm = Fresh(host);
        var got = new List<string>();
        // The delegate is static, so replacing it sends the manager's message into the list
        // instead of a bridge. The reward object adds nothing to the text: the message is the bare
        // type 35.
        GameManager.BridgeReceive = got.Add;
        gm.onReward(new object());
        Assert.Equal(["35"], got);
    }
}
