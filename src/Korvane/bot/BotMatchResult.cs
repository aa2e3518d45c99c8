namespace Korvane;

/// <summary>What the bot saw on the result screen: the match's numbers as they stood when it ended.</summary>
public sealed class BotMatchResult
{
    /// <summary>"won", "lost" or "timeout".</summary>
    public string Outcome { get; init; } = "timeout";
    public int Level { get; init; }
    public int Mode { get; init; }
    public int Kills { get; init; }
    public int HeadShots { get; init; }
    public int Deaths { get; init; }
    public int CoinsPaid { get; init; }
    /// <summary>Game seconds from the start button to the end of the match.</summary>
    public float MatchSeconds { get; init; }
}

/// <summary>Which button the bot presses once a match is over.</summary>
public enum BotAfterMatch
{
    /// <summary>Press nothing: the run that started the bot ends here.</summary>
    Stay,
    Restart,
    Next,
    Home,
}

/// <summary>How well the bot plays: reaction time, turn rate and aim error.</summary>
public enum BotSkill
{
    Novice,
    Standard,
    Expert,
}
