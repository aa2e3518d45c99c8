namespace Korvane.Engine.Services;

/// <summary>Hands an address to whatever the platform opens addresses with (browser, app store).</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed over; a refused or failed address logs why.</summary>
    bool Open(string url);
}
