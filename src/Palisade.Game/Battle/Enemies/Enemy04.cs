namespace Palisade.Game.Battle;

/// <summary>A plain zombie: it differs from the others of its kind only in its numbers and its look.</summary>
public class Enemy04 : EnemyController;
