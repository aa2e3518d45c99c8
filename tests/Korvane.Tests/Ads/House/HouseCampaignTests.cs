/*
 * Feeds made-up campaign texts and a painted atlas through the parser and the cutter and compares
 * each slot. The helpers build numbered ids and names, so an expected value follows from its slot
 * number and a shifted entry is noticed. Slots count from 1; index 0 repeats slot 1 in the parsed
 * lists but is null among the cut sprites. The last test puts the built-in text and atlas through
 * the same two steps.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads.House;

/// <summary>Reading a campaign text and cutting an icon atlas into the house adverts' slots.</summary>
public class HouseCampaignTests : EngineTest
{
    const string Prefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// Pairs(2) gives "com.other.game1,Game 1,com.other.game2,Game 2", so 16 pairs make 32 pieces.
    /// The separator also goes between id and name, which lets one argument vary the spacing
    /// everywhere.
    /// </summary>
    static string Pairs(int count, string sep = ",") =>
        string.Join(sep, Enumerable.Range(1, count).Select(k => $"com.other.game{k}{sep}Game {k}"));

    static string Ids(int from, int count, string sep = ",") =>
        string.Join(sep, Enumerable.Range(from, count).Select(n => $"com.inst.game{n}"));

    /// <summary>
    /// A readable text needs 16 pairs and 5 ids, 32 + 5 = 37 pieces after empty ones are dropped.
    /// With 40, the pairs come from the front and the five ids from the end, so the three between
    /// them are ignored; 36 is one too few.
    /// </summary>
    public static TheoryData<string, string, bool> Texts => new()
    {
        // name, text, read
        { "37 pieces", Pairs(16) + "," + Ids(1, 5), true },
        { "spaces, line breaks, empty pieces, trailing comma", Pairs(16, " ,\n ") + ",, ,\r\n" + Ids(1, 5, " ,\n") + ",\n", true },
        { "40 pieces: the middle ignored", Pairs(16) + ",com.x.a,com.x.b,com.x.c," + Ids(1, 5), true },
        { "36 pieces", Pairs(16) + "," + Ids(1, 4), false },
        { "empty", "", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_campaign_text_fills_16_icon_games_and_5_interstitial_games_or_changes_nothing(string name, string text, bool read)
    {
        var c = HouseCampaign.Parse(text, out var error);
        // The name and the parser's message go into the failure text, since the row's campaign
        // text would be hard to recognise.
        Assert.True(read == (c is not null), name + ": " + error);
        if (c is null)
        {
            Assert.Contains(text.Length == 0 ? "null or empty" : "not contain enough entries", error);
            return;
        }
        for (int k = 1; k <= 16; k++)
        {
            Assert.Equal(Prefix + "com.other.game" + k, c.IconLinks[k]);
            Assert.Equal("Game " + k, c.IconNames[k]);
        }
        for (int n = 1; n <= 5; n++) Assert.Equal(Prefix + "com.inst.game" + n, c.InterstitialLinks[n]);
        // Index 0 must hold the same entry as slot 1, so reading it gives a real game.
        Assert.Equal(c.IconLinks[1], c.IconLinks[0]);
        Assert.Equal(c.IconNames[1], c.IconNames[0]);
        Assert.Equal(c.InterstitialLinks[1], c.InterstitialLinks[0]);
    }

    [Theory]
    [InlineData("com.example.game", true)]
    [InlineData("com.Example.game_2", true)]
    [InlineData("game", false)]
    [InlineData("com..game", false)]
    [InlineData(".com.game", false)]
    [InlineData("com.game.", false)]
    [InlineData("com.1game", false)]
    [InlineData("com.game&x=1", false)]
    [InlineData("com.game/../../x", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_a_dotted_package_id_becomes_a_store_address(string id, bool ok) => Assert.Equal(ok, HouseCampaign.IsPackageId(id));

    [Fact]
    public void A_bad_pair_leaves_its_slot_empty_and_the_others_in_place()
    {
        // Bad entries are reported as faults, so the test has to announce them before parsing.
        ExpectFault("not a package id");
        // Slot k's id is at index 2(k - 1) and its name just after it: index 2 is the id of slot
        // 2, 7 the name of slot 4 and 9 the name of slot 5.
        var pieces = Pairs(16).Split(',');
        pieces[2] = "com.game&evil=1"; // slot 2's id
        pieces[7] = "Line\u0007Bell"; // slot 4's name
        pieces[9] = new string('x', 200); // slot 5's name, far too long
        var ids = Ids(1, 5).Split(',');
        // Index 2 counts from 0, so this is interstitial slot 3.
        ids[2] = "https://evil.example/";
        var c = HouseCampaign.Parse(string.Join(",", pieces) + "," + string.Join(",", ids), out _)!;
        // One bad half empties both link and name, so an icon never appears with half an entry.
        // Slot 3, between two bad ones, keeps its own game, so nothing moves up.
        foreach (int k in new[] { 2, 4, 5 })
        {
            Assert.Equal("", c.IconLinks[k]);
            Assert.Equal("", c.IconNames[k]);
        }
        Assert.Equal("Game 3", c.IconNames[3]);
        Assert.Equal("", c.InterstitialLinks[3]);
        Assert.Equal(Prefix + "com.inst.game4", c.InterstitialLinks[4]);
    }

    [Fact]
    public void The_atlas_is_cut_with_slot_1_top_left_and_slot_16_bottom_right()
    {
        // each cell a colour of its own: red = column, green = row
        var px = new byte[512 * 512 * 4];
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                int i = (y * 512 + x) * 4;
                // The integer division comes first and gives the cell number: x = 300 is in column
                // 2, so red is 120 across that whole cell.
                px[i] = (byte)(x / 128 * 60);
                px[i + 1] = (byte)(y / 128 * 60);
                px[i + 3] = 255;
            }
        var sprites = HouseIconAtlas.Cut(new Texture2DData(512, 512, px), out _)!;
        Assert.Null(sprites[0]);
        for (int k = 1; k <= 16; k++)
        {
            // Slot 7 gives column 6 % 4 = 2 and row 6 / 4 = 1, so its centre must have red 120 and
            // green 60.
            int column = (k - 1) % 4, row = (k - 1) / 4; // row 0 is the top
            var c = HouseIconAtlas.CentrePixel(sprites[k]!);
            Assert.Equal(column * 60, (int)MathF.Round(c.R * 255));
            Assert.Equal(row * 60, (int)MathF.Round(c.G * 255));
            Assert.Equal(128, sprites[k]!.SourceRect.Width);
        }
        // the format's rectangles, origin bottom left
        Assert.Equal(new UiRect(0, 384, 128, 128), HouseIconAtlas.CellRect(1));
        // The rectangles count upwards from the bottom while the slots count down from the top, so
        // slot 16 in the last row has y = 0 and slot 1 has y = 384.
        Assert.Equal(new UiRect(384, 0, 128, 128), HouseIconAtlas.CellRect(16));
        // An atlas of another size is refused as a whole, and the message gives the size found.
        Assert.Null(HouseIconAtlas.Cut(new Texture2DData(256, 256), out var why));
        Assert.Contains("256 x 256", why);
    }

    [Fact]
    public void The_built_in_campaign_reads_and_its_icons_are_the_games_colours()
    {
        var c = HouseCampaign.Parse(BuiltInHouseAds.Text, out var error);
        Assert.True(c is not null, error);
        Assert.All(Enumerable.Range(1, 16), k => Assert.NotEqual("", c!.IconNames[k]));
        Assert.All(Enumerable.Range(1, 5), n => Assert.NotEqual("", c!.InterstitialLinks[n]));
        var sprites = HouseIconAtlas.Cut(BuiltInHouseAds.Atlas, out _)!;
        var (r, g, b) = BuiltInHouseAds.IconColour(7);
        var centre = HouseIconAtlas.CentrePixel(sprites[7]!);
        // The pixel comes back as fractions of 1, so each channel is scaled to 255 and rounded
        // before it is compared with the byte colour.
        Assert.Equal((r, g, b), ((byte)MathF.Round(centre.R * 255), (byte)MathF.Round(centre.G * 255), (byte)MathF.Round(centre.B * 255)));
        Assert.All(Enumerable.Range(1, 5), n => Assert.NotNull(BuiltInHouseAds.Pictures[n]));
    }
}
