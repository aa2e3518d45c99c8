using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

public enum screen_type
{
    landscape = 0,
    potrait = 1,
}

public enum game_age_rating
{
    kids = 0,
    mature = 1,
}

/// <summary>The publisher's store accounts (codes 0–50); each has the website that serves its house adverts.</summary>
public enum Account
{
    Korvane = 0,
    Last = 50,
}

#pragma warning disable CS8981 // the name is the one the ads object uses
/// <summary>
/// The house adverts' material on the ads object: the campaign (16 icon games, 5 interstitial games) and the
/// interstitial pictures. The built-in material is in place from the start; the server's campaign replaces it only
/// when both its text and its atlas arrive and check out, and one interstitial picture is fetched after start-up
/// and after every closed house interstitial.
/// </summary>
public class Get_Data_From_Server : Component
#pragma warning restore CS8981
{
    public const string InstAdsTag = "inst_ads_object";

    public screen_type screen_type_is = screen_type.landscape;
    public game_age_rating age_rating = game_age_rating.mature;
    public Account account_is = Account.Korvane;
    public string MyWebLink = "";
    public string inst_download_image_link = "";
    /// <summary>The game's package id at the ad server.</summary>
    public string package_id = HouseCampaign.OwnPackageId;

    /// <summary>The current house-interstitial slot, 1–5.</summary>
    public static int inst_counter = 1;

    public Sprite?[] native_images = new Sprite?[17];
    public string[] native_links = new string[17];
    public string[] native_names = new string[17];
    public string[] inst_links = new string[6];
    public string[] Selected_inst_links = new string[6];
    public Texture2DData?[] Selected_Inst_images = new Texture2DData?[6];
    public bool error;
    public bool first_inst_image_download_flag;
    public string MyTextFile = BuiltInHouseAds.Text;
    public Texture2DData MyIcons = BuiltInHouseAds.Atlas;

    /// <summary>Every address this run has asked the ad server for, in order (for the developer overlay and tests).</summary>
    public readonly List<string> requested = new();

    /// <summary>Whether the pictures in <see cref="Selected_Inst_images"/> are the built-in ones (they belong to the built-in campaign).</summary>
    bool _builtInPictures;

    public static void ResetClassState() => inst_counter = 1;

    /// <summary>Base address of an account's website: the run's ad server (none: null, nothing is sent).</summary>
    public static string? AccountAddress(int account)
    {
        var server = ServiceSettings.AdServer;
        if (server is null) return null;
        // codes 39 and 40 use the fallback site; on this deployment every account is served by the one ad server
        string root = server.GetLeftPart(UriPartial.Path);
        if (!root.EndsWith('/')) root += "/";
        return root;
    }

    /// <summary>The image folder for this game's orientation and audience.</summary>
    public string Folder()
    {
        if (BuildFlags.IsDevelopment) return "debugTest/";
        switch (screen_type_is, age_rating)
        {
            case (screen_type.landscape, game_age_rating.kids): return "kids/";
            case (screen_type.landscape, game_age_rating.mature): return "inst/";
            case (screen_type.potrait, game_age_rating.kids): return "kids1/";
            case (screen_type.potrait, game_age_rating.mature): return "inst1/";
        }
        Log.Info("Warning with Server Data Post Fix of Inst ads");
        return "";
    }

    public void get_website_links()
    {
        int code = (int)account_is;
        if (code is >= 0 and <= 50)
        {
            var address = AccountAddress(code) ?? "";
            if (LogController.server_down && address.EndsWith('/')) address = address[..^1];
            MyWebLink = address;
        }
        else Log.Warn("Unknown account type. No website assigned.");
        inst_download_image_link = MyWebLink + Folder();
    }

    protected override void Start()
    {
        get_website_links();
        GameObject.Tag = Tags.AdsObj;
        Selected_inst_links = new string[6];
        native_images = new Sprite?[17];
        native_links = new string[17];
        native_names = new string[17];
        inst_links = new string[6];
        ProcessAtlasTextFile(MyTextFile, MyIcons);
        UseBuiltInPictures();
        inst_counter = Rand.Range(1, 6);
        StartCoroutine(DownloadCampaign());
    }

    /// <summary>
    /// Reads a campaign text and cuts an atlas into the slot arrays. The text is checked first and the two are
    /// applied together or not at all, so an icon never sits beside another game's name and link. False when
    /// nothing changed.
    /// </summary>
    public bool ProcessAtlasTextFile(string? inputData, Texture2DData? atlas)
    {
        var campaign = HouseCampaign.Parse(inputData, out var why);
        if (campaign is null)
        {
            Log.Error(why);
            return false;
        }
        var sprites = HouseIconAtlas.Cut(atlas, out why);
        if (sprites is null)
        {
            Log.Error("Icons not used: " + why + ".");
            return false;
        }
        for (int k = 1; k <= HouseCampaign.IconSlots; k++)
        {
            // an empty pair shows no icon either
            native_images[k] = campaign.IconLinks[k].Length > 0 ? sprites[k] : null;
            native_links[k] = campaign.IconLinks[k];
            native_names[k] = campaign.IconNames[k];
        }
        native_images[0] = null;
        native_links[0] = campaign.IconLinks[0];
        native_names[0] = campaign.IconNames[0];
        Array.Copy(campaign.InterstitialLinks, inst_links, inst_links.Length);
        Array.Copy(inst_links, Selected_inst_links, inst_links.Length);
        return true;
    }

    /// <summary>The built-in pictures in the picture slots (in place: the house interstitial may hold this array).</summary>
    void UseBuiltInPictures()
    {
        var built = BuiltInHouseAds.Pictures;
        for (int n = 0; n < Selected_Inst_images.Length; n++) Selected_Inst_images[n] = n < built.Length ? built[n] : null;
        _builtInPictures = true;
    }

    bool ApplyBuiltIn() => ProcessAtlasTextFile(MyTextFile, MyIcons);

    IEnumerator DownloadCampaign()
    {
        if (MyWebLink.Length == 0)
        {
            Log.Info("No ad server is set: the built-in house adverts are used.");
            error = true;
            yield break;
        }
        string textUrl = MyWebLink + package_id + "/compaign.html";
        HttpResult? text = null;
        requested.Add(textUrl);
        HttpService.Of(World.Current).Get(textUrl, HttpContentKind.Text, r => text = r);
        while (text is null) yield return null;
        if (text.IsError)
        {
            Log.Info("House advert text not fetched: " + text);
            error = true;
            ApplyBuiltIn();
            yield break;
        }
        string atlasUrl = MyWebLink + package_id + "/ads.jpg";
        PictureResult? atlas = null;
        requested.Add(atlasUrl);
        HousePictures.FetchAtlas(atlasUrl, r => atlas = r);
        while (atlas is null) yield return null;
        if (atlas.IsError)
        {
            Log.Info("Done with Error For Icons: " + atlas.Message + " (" + atlas.Error + ")   " + atlasUrl);
            error = true;
        }
        else
        {
            error = !ProcessAtlasTextFile(text.Text, atlas.Texture);
            if (!error && _builtInPictures)
            {
                // the built-in pictures show the built-in games: they go with the campaign they belong to
                Array.Clear(Selected_Inst_images);
                _builtInPictures = false;
            }
        }
        if (error) ApplyBuiltIn();
        StartCoroutine(set_the_next_server_inst_ad());
    }

    /// <summary>Moves to the next interstitial slot and fetches its picture (nothing is fetched in a run whose campaign failed).</summary>
    public IEnumerator set_the_next_server_inst_ad()
    {
        if (error)
        {
            Advance();
            yield break;
        }
        if (first_inst_image_download_flag) Advance();
        else first_inst_image_download_flag = true;
        int n = inst_counter;
        string url = inst_download_image_link + n + ".jpg";
        PictureResult? picture = null;
        requested.Add(url);
        HousePictures.Fetch(url, r => picture = r);
        while (picture is null) yield return null;
        if (!picture.IsError && picture.Texture is not null) Selected_Inst_images[n] = picture.Texture;
        else Log.Info("Applovin: Error In Ads Fetching " + picture.Message + " (" + picture.Error + ")  " + url);
        set_inst_images_after_download();
    }

    static void Advance() => inst_counter = inst_counter >= 5 ? 1 : inst_counter + 1;

    public void set_inst_images_after_download()
    {
        var holder = GameObject.FindWithTag(InstAdsTag);
        if (holder == null)
        {
            Log.Info($"No object is tagged \"{InstAdsTag}\": the pictures wait for the next house interstitial.");
            return;
        }
        var inst = holder.GetComponent<Custom_Interstitial>();
        if (inst is null)
        {
            Log.Warn($"The object tagged \"{InstAdsTag}\" has no house interstitial.");
            return;
        }
        inst.inst_images = Selected_Inst_images;
    }

    /// <summary>The data on the run's ads object, or null.</summary>
    public static Get_Data_From_Server? Find()
    {
        var ads = GameObject.FindWithTag(Tags.AdsObj);
        return ads == null ? null : ads.GetComponent<Get_Data_From_Server>();
    }
}
