using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// An older level layout: puts the player at its start point when the level is made and, in an escape mission,
/// brings in the escorts one a frame at their points once <see cref="spawn_gentle_man"/> is called.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class array_start_pos : Component
#pragma warning restore CS8981
{
    public GameObject? player_start_pos;
    public Template? gentleman_prefab;
    public GameObject?[] gentle_man_pos_escape_mission = Array.Empty<GameObject?>();
    public int spwan_gentle_man_escape_mission;
    public int temp_var;
    public bool yes_spawn;
    public bool is_escape_mission;

    // editor data the layout carries; nothing in the match reads it
    public float minimumX = -360f, maximumX = 360f, rotationX;
    public float minimumY = -360f, maximumY = 360f, rotationY;
    public float speed_of_chasing = 4f;
    public Vector2 speed_of_bird = new(3.5f, 5f);
    public float enemy_health_value = 100f;
    public bool enemy_responed = true;
    public string mission_text = "Type Your Text here";

    protected override void Awake()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        if (player == null || player_start_pos == null)
        {
            Log.Warn("Start layout has no player or no start point; the player stays where it is.");
            return;
        }
        player.Transform.Position = player_start_pos.Transform.Position;
    }

    /// <summary>Bound in the scene: the escorts start to arrive.</summary>
    public void spawn_gentle_man() => yes_spawn = true;

    protected override void Update()
    {
        if (!yes_spawn || !is_escape_mission) return;
        if (temp_var >= spwan_gentle_man_escape_mission)
        {
            yes_spawn = false;
            return;
        }
        if ((uint)temp_var >= (uint)gentle_man_pos_escape_mission.Length || gentleman_prefab is null)
        {
            // more escorts asked for than there are points (or nothing to make them from): stop rather than fail
            Log.Warn($"Escape mission wants {spwan_gentle_man_escape_mission} escorts but has {gentle_man_pos_escape_mission.Length} points"
                     + (gentleman_prefab is null ? " and no escort template" : "") + $"; {temp_var} placed.");
            yes_spawn = false;
            return;
        }
        var at = gentle_man_pos_escape_mission[temp_var];
        if (at != null) EngineObject.Instantiate(gentleman_prefab, at.Transform.Position, Quaternion.Identity);
        else Log.Warn($"Escort point {temp_var} is missing; that escort is skipped.");
        temp_var++;
        if (temp_var == spwan_gentle_man_escape_mission) yes_spawn = false;
    }
}
