using System.Numerics;
using Sappers.Engine;

/// <summary>
/// A bomb in the earth. Digging down to it, or a unit touching it where it lies open, lights its fuse; when the fuse
/// has burnt it goes off: the earth within its blast is thrown out (free digging, the crater a finger never pays for),
/// every soldier and enemy there dies, a turret there is wrecked and another bomb there is lit in turn.
/// </summary>
public sealed class Bomb : Component
{
    public enum BombState { Waiting = 0, Lit = 1, Gone = 2 }

    /// <summary>How far the blast reaches from the bomb's centre, in world units.</summary>
    [Configured] public float radius;
    [Configured] public float fuseSeconds;
    /// <summary>The shorter fuse of a bomb lit by another's blast.</summary>
    [Configured] public float chainFuseSeconds;
    /// <summary>How near a unit's centre must come to set it off.</summary>
    [Configured] public float touchRadius;
    [Configured] public int unitsMask;
    [Configured] public int turretsMask;
    [Configured] public MeshRenderer body = null!;
    [Configured] public Color litColor;
    [Configured] public float blinksPerSecond;
    [Configured] public ParticleSystem? blast;

    public BombState state;
    /// <summary>Seconds of fuse left while lit.</summary>
    public float fuse;
    TerrainGenerator? terrain;
    bool buried;
    Color color;
    readonly List<Collider> found = new();

    protected override void OnStart()
    {
        terrain = Runtime.Scene.FindObjectOfType<TerrainGenerator>();
        buried = terrain != null && terrain.IsSolidAt(Node.Position);
        color = body.color;
    }

    protected override void OnFrame()
    {
        switch (state)
        {
            case BombState.Waiting:
                if (buried && !terrain!.IsSolidAt(Node.Position) || Touched()) Light(fuseSeconds);
                break;
            case BombState.Lit:
                fuse -= Runtime.Clock.DeltaTime;
                body.color = Blink() ? litColor : color;
                if (fuse <= 0) GoOff();
                break;
        }
    }

    bool Touched()
    {
        found.Clear();
        return Runtime.Physics.OverlapSphere(Node.Position, touchRadius, unitsMask, found) > 0;
    }

    bool Blink() => MathF.Floor(fuse * blinksPerSecond * 2) % 2 == 0;

    /// <summary>Starts the fuse; a bomb already lit or gone keeps its own.</summary>
    public void Light(float seconds)
    {
        if (state != BombState.Waiting) return;
        state = BombState.Lit;
        fuse = seconds;
    }

    void GoOff()
    {
        state = BombState.Gone;
        var at = Node.Position;
        if (terrain != null)
        {
            int tiles = Math.Min(LevelShape.MaxRadius, (int)MathF.Round(radius / terrain.gridScale));
            var ground = new Vector3(at.X, 0, at.Z);
            terrain.EditMeshGrids(ground, ground, tiles);
        }
        found.Clear();
        Runtime.Physics.OverlapSphere(at, radius, unitsMask | turretsMask, found);
        foreach (var c in found)
        {
            var o = c.SceneObject;
            if (o.IsDestroyRequested) continue;
            if (o.GetComponent<Soldier>() is Soldier s) s.Die(Soldier.SoldierLoss.Bomb);
            else if (o.GetComponent<Enemy>() is Enemy e) e.TakeDamage();
            else if (o.GetComponent<Turret>() is Turret t) t.Wreck();
        }
        LightNeighbours(at);
        if (blast != null)
        {
            blast.Node.SetParent(null);
            blast.Play();
            SceneObject.Destroy(blast.SceneObject, blast.lifetime);
        }
        Runtime.Haptics.HeavyImpact();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The level's other bombs lie beside this one, under one node; those within the blast catch fire.</summary>
    void LightNeighbours(Vector3 at)
    {
        var bombs = Node.Parent;
        if (bombs == null) return;
        for (int i = 0; i < bombs.ChildCount; i++)
            if (bombs.GetChild(i).SceneObject.GetComponent<Bomb>() is Bomb other && other != this && Vector3.Distance(other.Node.Position, at) <= radius)
                other.Light(chainFuseSeconds);
    }
}
