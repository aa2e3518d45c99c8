using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>The "advert" marker: visible only while online and while the remote ad setting is 2 or more.</summary>
public class AdLabel : Component
{
    protected override void Awake() => HideBelowSetting();

    protected override void Start() => HideBelowSetting();

    protected override void OnEnable()
    {
        if (!Connectivity.Online || read_date.MyAdSettingValue <= 1) GameObject.SetActive(false);
    }

    void HideBelowSetting()
    {
        if (read_date.MyAdSettingValue <= 1) GameObject.SetActive(false);
    }
}
