using Korvane.Engine;

namespace Korvane;

/// <summary>A control's hook: tells <see cref="obj"/> to change to texture number <c>no</c> ("change_tex"); the receiver decides what the number means.</summary>
public class texture_no : Component
{
    public GameObject? obj;

    public void texture_is(int no)
    {
        if (obj == null) return;
        obj.SendMessage(MessageNames.ChangeTex, no, requireReceiver: true);
    }
}
