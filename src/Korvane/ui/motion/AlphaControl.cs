using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Fades its mesh in over about two seconds from start-up, through the material's fade amount "_p", which the
/// renderer draws as the mesh's alpha.
/// </summary>
public class AlphaControl : Component
{
    public Material? mat;

    readonly WaitForEndOfFrame _endOfFrame = new();

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null)
        {
            Log.Warn($"AlphaControl on '{Name}': no mesh renderer to fade.");
            return;
        }
        mat = r.Material;
        StartCoroutine(FadeIn());
    }

    IEnumerator FadeIn()
    {
        float alpha = 0f;
        while (alpha <= 1f)
        {
            mat!.SetFloat(Material.FadeProperty, alpha);
            alpha += 0.5f * Time.DeltaTime;
            yield return _endOfFrame;
        }
        mat!.SetFloat(Material.FadeProperty, 1f);
    }
}
