using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

#pragma warning disable CS8981 // the name scenes bind it by
/// <summary>An object shown only while online and while the remote ad setting is not 0.</summary>
public class can_enable : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        if (read_date.MyAdSettingValue == 0) GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!Connectivity.Online || read_date.MyAdSettingValue == 0) GameObject.SetActive(false);
    }
}
