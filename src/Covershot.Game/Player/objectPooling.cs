using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The shared rings of player bullets, enemy bullets and death effects, handed out in strict rotation.</summary>
/// <remarks>
/// Everything is made before play and reused: a take advances the ring's index first, so a fresh ring hands out
/// index 1 first and index 0 after its last object. A take pulls the object back whatever it was doing; the rings
/// never run out and never grow.
/// </remarks>
public sealed class objectPooling : Behaviour
{
    public List<GameObject> playerBulletPrefabs = [];
    public List<GameObject> playerBullets = [];
    public List<GameObject> enemyBullets = [];
    public List<GameObject> enemyDeathParticle = [];
    public List<GameObject> totalDeathParticles = [];
    public int currentDeathParticle;
    public int totalDeathParticlesCount = 5;
    public int totalPlayerBullets = 20;
    public int currentEnemyBullet;
    public int currentPlayerBullet;

    // The damage numbers of the player's ring, found once when it is filled.
    private readonly List<DamageNumber> damageNumbers = [];

    // The bullet type the player's ring holds, -1 before it is filled.
    private int filledType = -1;

    // Taken at enable, before the player's ring exists: the player's bullets, also made children of this node
    // later, must never join the enemy ring.
    protected override void OnEnable()
    {
        enemyBullets.Clear();
        Transform node = Transform;
        for (int i = 0; i < node.ChildCount; i++)
        {
            GameObject bullet = node.GetChild(i).GameObject;
            enemyBullets.Add(bullet);
            // Enemies colour their shots: each bullet's own material is made here, before play.
            bullet.GetComponent<Bullet>()?.OwnMaterial();
        }
        FillDeathParticles();
    }

    // The ring is made as the scene starts, for the type stored then: the start of the run, which fills it again,
    // then makes nothing unless the type was changed in the meantime (on the bullet screen).
    protected override void Start()
    {
        if (filledType < 0 && playerBulletPrefabs.Count > 0) populatePlayerBullets();
    }

    /// <summary>Fills the player's ring with bullets of the chosen type ("CurrentBullet"); a ring of that type already
    /// made is kept, one of another type is replaced.</summary>
    public void populatePlayerBullets()
    {
        // A scene without bullet templates yet is unfinished, not broken: it warns; a stored type it lacks is read as type 0.
        if (playerBulletPrefabs.Count == 0)
        {
            Log.Warning($"{GameObject.Path}: objectPooling.playerBulletPrefabs holds no template; the player's ring stays empty.");
            return;
        }
        int type = SavedKeys.CurrentBullet.Read(Runtime, items: new SavedItems(playerBulletPrefabs.Count, "bullet types of objectPooling.playerBulletPrefabs"));
        if (playerBulletPrefabs[type] is not { } template)
        {
            Log.Error($"{GameObject.Path}: objectPooling.playerBulletPrefabs[{type}] is not set; the player's ring stays empty.");
            return;
        }
        if (type == filledType && playerBullets.Count == totalPlayerBullets)
        {
            currentPlayerBullet = 0;
            return;
        }
        foreach (GameObject old in playerBullets)
            if (old is not null) Destroy(old);
        playerBullets.Clear();
        damageNumbers.Clear();
        currentPlayerBullet = 0;
        filledType = type;
        for (int i = 0; i < totalPlayerBullets; i++)
        {
            GameObject go = Instantiate(template, Transform);
            playerBullets.Add(go);
            if (go.GetComponent<Bullet>() is not { } bullet) continue;
            // The finisher's kill camera rides on the bullet's camera point.
            bullet.camPosition?.ExpectChildren(1);
            if (bullet.HitCount is not { } count) continue;
            damageNumbers.Add(DamageNumber.On(count));
        }
    }

    /// <summary>The damage number that a hit on <paramref name="enemy"/> now adds to, if one is open; any other
    /// number on the enemy makes room for the one the hit starts.</summary>
    public DamageNumber? DamageNumberOn(GameObject enemy)
    {
        DamageNumber? open = null;
        foreach (DamageNumber number in damageNumbers)
        {
            if (open is null && number.Takes(enemy)) open = number;
            else if (number.IsOn(enemy)) number.MakeRoom();
        }
        return open;
    }

    /// <summary>The next player bullet, reset and inactive; the caller places and launches it.</summary>
    public GameObject? avalaibleBulletforPlayer(Vector3 spawnPoint, Quaternion spawnRotation)
    {
        GameObject? go = Take(playerBullets, ref currentPlayerBullet);
        if (go is null) return null;
        go.Transform.SetParent(null, worldPositionStays: true);
        go.SetActive(false);
        ResetBullet(go);
        if (go.GetComponent<Bullet>() is { } bullet)
        {
            bullet.hitSplash?.GameObject.SetActive(false);
            if (bullet.HitCount is { } count && count.Transform.ChildCount > 0) count.Transform.GetChild(0).GameObject.SetActive(false);
        }
        return go;
    }

    /// <summary>The next enemy bullet, reset, inactive and placed at <paramref name="spawnPoint"/>.</summary>
    public GameObject? avalaibleBulletforEnemy(Transform spawnPoint)
    {
        GameObject? go = Take(enemyBullets, ref currentEnemyBullet);
        if (go is null) return null;
        ResetBullet(go);
        go.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        return go;
    }

    /// <summary>The next death effect, inactive and placed at (x, y, z); the caller activates it.</summary>
    public GameObject? avalaibleParticlesforEnemy(float x, float y, float z)
    {
        GameObject? go = Take(totalDeathParticles, ref currentDeathParticle);
        if (go is null) return null;
        go.Transform.Position = new Vector3(x, y, z);
        return go;
    }

    private void FillDeathParticles()
    {
        totalDeathParticles.Clear();
        currentDeathParticle = 0;
        if (enemyDeathParticle.Count == 0)
        {
            if (totalDeathParticlesCount > 0) Log.Warning($"{GameObject.Path}: objectPooling.enemyDeathParticle holds no template; the death-effect ring stays empty.");
            return;
        }
        for (int i = 0; i < totalDeathParticlesCount; i++)
        {
            GameObject? template = enemyDeathParticle[Random.Range(0, enemyDeathParticle.Count)];
            if (template is null)
            {
                Log.Error($"{GameObject.Path}: objectPooling.enemyDeathParticle has an empty entry.");
                continue;
            }
            GameObject effect = Instantiate(template);
            effect.Transform.SetParent(Transform, worldPositionStays: true);
            totalDeathParticles.Add(effect);
        }
    }

    // Advance, wrap, then pull the object back out of play.
    private static GameObject? Take(List<GameObject> ring, ref int index)
    {
        if (ring.Count == 0) return null;
        index++;
        if (index >= ring.Count) index = 0;
        GameObject go = ring[index];
        go.SetActive(false);
        return go;
    }

    private static void ResetBullet(GameObject go)
    {
        go.Tag = Tags.Bullet;
        Rigidbody? body = go.GetComponent<Bullet>()?.myRigidbody ?? go.GetComponent<Rigidbody>();
        if (body is null) return;
        body.angularVelocity = Vector3.Zero;
        body.velocity = Vector3.Zero;
        body.mass = 1f;
    }
}
