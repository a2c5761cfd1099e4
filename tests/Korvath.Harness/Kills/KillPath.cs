namespace Korvath.Harness.Kills;

/// <summary>
/// One thing a player does that writes the profile (a purchase, a chest, a daily claim...), as
/// the kill harness plays it and checks it. A path is one small entry in <see cref="KillPaths.All"/>:
/// <list type="number">
/// <item><see cref="Plan"/> picks what to do this time from the running game and answers it as a
/// short text (the journal keeps it before the step starts), or null when the step cannot be made now;</item>
/// <item><see cref="Play"/> does it through the game's own screens and calls, to the end a player would see;</item>
/// <item><see cref="Outcomes"/> says what the profile may hold after a restart when a kill landed
/// inside the step: each candidate is the snapshot from before the step with the whole step
/// applied. The snapshot from before is always a candidate too (the step left nothing).</item>
/// </list>
/// </summary>
public abstract class KillPath
{
    public abstract string Name { get; }

    /// <summary>Preference keys this path writes; every snapshot keeps their values.</summary>
    public virtual IEnumerable<string> Keys => [];

    /// <summary>How often this path is picked, against the others' weights.</summary>
    public virtual int Weight => 1;

    /// <summary>
    /// True when <see cref="Plan"/> plays the game on the way to the step (a match before its
    /// settlement): the step then begins from the profile as the plan left it, journaled with it.
    /// </summary>
    public virtual bool PlanPlays => false;

    /// <summary>Called once at every start of the game, after it has shown and collected what was owed.</summary>
    public virtual void AtStart(HeadlessGame game) { }

    /// <summary>
    /// The game draws some things afresh by itself once it sees a later day (today's deal when the
    /// menu refreshes, the day's missions at a start), in no step of its own. Where
    /// <paramref name="found"/> holds such a fresh draw, dated later than the one in
    /// <paramref name="expected"/>, this puts it into <paramref name="expected"/>; a draw never pays
    /// anything, so a draw found bought or collected is left for the comparison to report.
    /// </summary>
    public virtual void DayTurned(ProfileSnapshot expected, ProfileSnapshot found) { }

    /// <summary>What the step will do (its arguments), or null when it cannot be made in this state.</summary>
    public abstract string? Plan(HeadlessGame game, Random rng);

    /// <summary>Plays the planned step to its end.</summary>
    public abstract void Play(HeadlessGame game, string plan);

    /// <summary>
    /// What one whole step planned as <paramref name="plan"/> turns <paramref name="before"/> into,
    /// reading what was drawn at random (chest rewards, a forged model, new item ids) from
    /// <paramref name="after"/>, the profile found after the restart.
    /// </summary>
    public abstract IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan);
}
