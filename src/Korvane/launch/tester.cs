using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>A test harness for the health bar: drives it to 70, 35 and 0 over ten seconds. Development builds only.</summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class tester : Component
#pragma warning restore CS8981
{
    public int health;
    public GameObject? health_bar_obj;

    protected override void Start() => StartCoroutine(nameof(first_time));

    IEnumerator first_time()
    {
        yield return new WaitForSeconds(2f);
        Set(70, "called 1");
        yield return new WaitForSeconds(3f);
        Set(35, "called 2");
        yield return new WaitForSeconds(5f);
        Set(0, "called 3");
    }

    void Set(int h, string line)
    {
        health = h;
        health_bar_obj?.SendMessage(MessageNames.ChangeHealth, h);
        Log.Info(line);
    }
}
