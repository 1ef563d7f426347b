/*
 * Plays short scenes frame by frame to check what bullets, guided projectiles and cannonballs do
 * to the things they hit. Each test places objects in the scene, advances it with Host.Step, and
 * reads health, positions or destroyed flags afterwards. Nothing happens between steps, so the
 * number of steps and the moment an object is added are part of each test. Loops that wait for a
 * hit have a frame limit, so a projectile that misses fails the assert after the loop instead of
 * hanging.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Towers;

public class ProjectileTests : GameTest
{
    /// <summary>
    /// The content root is passed on because the tests load real templates such as Prefabs/Shot by
    /// path.
    /// </summary>
    public ProjectileTests()
        : base(seed: 5, contentRoot: FixtureContent)
    {
    }

    private SceneObject Item(Vector3 at, VQItemType type, VQBonusType bonus)
    {
        var obj = new SceneObject(Host.Scene, type + "Item");
        obj.Transform.Position = at;
        // Four units wide and high, so a shot along z through the middle cannot pass beside it.
        obj.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var item = obj.AddComponent<VQ_Item>();
        item.itemType = type;
        item.bonusType = bonus;
        // Health 0: the first reaction would break it and remove it.
        item.isBreaking = true;
        item.breakingHealth = 0f;
        return obj;
    }

    private void Shoot(Vector3 from, Vector3 velocity)
    {
        // Velocity is set after the bullet is created, on its own body; a template without a
        // RigidBody would stop the test here.
        var bullet = Host.Resources.Load<ObjectTemplate>("Prefabs/Shot")!.Instantiate(Host.Scene, from, Quaternion.Identity);
        bullet.GetComponent<RigidBody>()!.Velocity = velocity;
    }

    [Theory]
    [InlineData(VQItemType.finish, VQBonusType.None, false)]
    [InlineData(VQItemType.bonus, VQBonusType.Tower, false)]
    [InlineData(VQItemType.wall, VQBonusType.None, true)]
    public void A_bullet_makes_the_item_it_hits_react_except_the_finish_and_towers(VQItemType type, VQBonusType bonus, bool reacts)
    {
        // The item stands 6 units ahead in the line of fire. Being destroyed is the sign that it
        // reacted, and the game state is checked as well because touching the finish with a bullet
        // must not end the game.
        var item = Item(new Vector3(0, 1, 6), type, bonus);
        Shoot(new Vector3(0, 1, 0), new Vector3(0, 0, 40));
        Host.Step(20);

        Assert.Equal(reacts, item.IsDestroyed);
        Assert.Equal(VQGameOverState.none, VQGlbOptions.GameOverState);
        Assert.False(VQGlbOptions.isGameOver);
    }

    [Fact]
    public void The_stand_alone_set_spawns_walks_shoots_and_wears_monsters_down()
    {
        // Time is stopped beforehand so that the check after the first step proves it was set
        // running again.
        Time.TimeScale = 0f;
        var goal = new SceneObject(Host.Scene, "Goal");
        goal.Transform.Position = new Vector3(0, 0, 30);
        var spawner = new SceneObject(Host.Scene, "Spawner").AddComponent<Spawner>();
        spawner.m_moveTarget = goal;
        spawner.m_interval = 0.5f;
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);

        Host.Step(30);
        var monster = Assert.Single(Host.Scene.FindObjectsOfType<Monster>());
        Assert.Equal(30, monster.m_hp);
        var z = monster.Transform.Position.Z;
        Host.Step();
        // A fixed step per frame, whatever the frame time.
        Assert.Equal(z + monster.m_speed, monster.Transform.Position.Z, 4);
        // Switched off so that no second monster appears to draw fire or get in the way.
        spawner.Enabled = false;

        var tower = new SceneObject(Host.Scene, "SimpleTower").AddComponent<SimpleTower>();
        tower.Transform.Position = monster.Transform.Position + new Vector3(2, -1.5f, 1);
        tower.m_projectilePrefab = Host.Resources.Load<ObjectTemplate>("Prefabs/Guided");
        // With the last shot at -10 and an interval of 10, the tower is ready at once, and the
        // long interval holds back the next shot while this one flies.
        tower.m_shootInterval = 10f;
        tower.m_lastShotTime = -10f;
        Host.Step();
        Assert.Single(Host.Scene.FindObjectsOfType<GuidedProjectile>());
        for (var frame = 0; frame < 60 && monster.m_hp == 30; frame++)
            Host.Step();
        // One guided hit takes 20 of the 30 health points.
        Assert.Equal(10, monster.m_hp);
        Host.Step();
        Assert.Empty(Host.Scene.FindObjectsOfType<GuidedProjectile>());

        // Walked to its goal, it goes.
        for (var frame = 0; frame < 400 && !monster.IsDestroyed; frame++)
            Host.Step();
        Assert.True(monster.IsDestroyed);
        // The monster goes once it is within 0.3 of the goal; one step of its speed is allowed on
        // top.
        Assert.True(Vector3.Distance(monster.Transform.Position, goal.Transform.Position) <= 0.3f + monster.m_speed);
    }

    [Fact]
    public void A_cannon_tower_fires_from_its_shoot_point_straight_ahead_and_only_with_one()
    {
        var monster = new SceneObject(Host.Scene, "Monster");
        monster.Transform.Position = new Vector3(3, 1, 0);
        monster.AddComponent<BoxCollider>();
        var target = monster.AddComponent<Monster>();
        var cannon = new SceneObject(Host.Scene, "Cannon").AddComponent<CannonTower>();
        cannon.m_projectilePrefab = Host.Resources.Load<ObjectTemplate>("Prefabs/Cannonball");
        // The cannon has a template and a target in range but no shoot point, so five frames must
        // pass without a ball.
        Host.Step(5);
        Assert.Empty(Host.Scene.FindObjectsOfType<CannonProjectile>());

        var point = new SceneObject(Host.Scene, "ShootPoint").Transform;
        point.Position = new Vector3(0, 1, 0);
        // A quarter turn about y points forward along x, toward the monster at x = 3. The ball
        // must take over this rotation and then advance by m_speed per frame.
        point.Rotation = Rotation.Euler(0, 90, 0);
        cannon.m_shootPoint = point;
        Host.Step();
        var ball = Assert.Single(Host.Scene.FindObjectsOfType<CannonProjectile>());
        Assert.True(Rotation.Angle(point.Rotation, ball.Transform.Rotation) < 0.01f);
        var x = ball.Transform.Position.X;
        Host.Step();
        Assert.Equal(x + ball.m_speed, ball.Transform.Position.X, 4);
        for (var frame = 0; frame < 30 && target.m_hp == 30; frame++)
            Host.Step();
        // A cannonball takes 10 health points, half of what the guided projectile does.
        Assert.Equal(20, target.m_hp);
    }
}
