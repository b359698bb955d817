namespace Palisade.Game.Battle;

/// <summary>The spear thrust: a plain projectile; what sets it apart is all in its template.</summary>
public class Bullet06 : BulletController;
