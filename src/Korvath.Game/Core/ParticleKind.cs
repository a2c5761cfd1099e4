namespace Korvath.Game.Core;

/// <summary>The fifteen combat effects, in the particle controller's order.</summary>
public enum ParticleKind
{
    Creep_Appear, Boss_Appear, Hit_Blood, Tear_Blood, Fire_Burn, Poison_Toxic, Headshot, Heal,
    Freeze, Shield, Mana, Flash_Out, Flash_In, Respawn, Shield_Break,
}
