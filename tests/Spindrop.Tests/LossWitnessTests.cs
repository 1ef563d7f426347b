/*
 * Checks how LossWitness names the cause of a lost game. A player and a witness sit on one object
 * and receive the same two contacts in turn, and the witness must hold on to the contact that
 * ended the game. The options are static, so they are reset before and after.
 */
using Spindrop.Autopilot;
using Spindrop.Game;

namespace Spindrop.Tests;

[Collection("EngineHost")]
public class LossWitnessTests
{
    /// <summary>
    /// A shot takes 20: from 15 it ends the game, from 50 it leaves 30 and no cause. The floor
    /// drains 0.02, more than the 0.01 left in the second case.
    /// </summary>
    [Theory]
    [InlineData(VQItemType.bullet, 15f, "shot")]
    [InlineData(VQItemType.floor, 0.01f, "power")]
    [InlineData(VQItemType.bullet, 50f, null)]
    public void The_contact_whose_booking_ends_the_game_names_the_cause_and_later_contacts_do_not_change_it(VQItemType kind, float power, string? cause)
    {
        VQGlbOptions.Reset();
        try
        {
            using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true });
            var whirl = new SceneObject(host.Scene, "Whirl");
            var self = whirl.AddComponent<SphereCollider>();
            var player = whirl.AddComponent<VQ_PlayerBehaviour>();
            var witness = whirl.AddComponent<LossWitness>();
            // Makes a new item with its own collider and wraps it in a contact; drain and once
            // fill the item's two power fields.
            Contact Touch(VQItemType type, float drain, float once)
            {
                var obj = new SceneObject(host.Scene, type.ToString());
                var box = obj.AddComponent<BoxCollider>();
                var item = obj.AddComponent<VQ_Item>();
                (item.itemType, item.AddWhirPower, item.AddWhirPowerOne) = (type, drain, once);
                return new Contact(self, box, [new ContactPoint(Vector3.Zero, Vector3.UnitY, box)], Vector3.Zero, Vector3.Zero);
            }
            var hit = kind == VQItemType.bullet ? Touch(kind, 0f, -20f) : Touch(kind, -0.02f, 0f);
            var floor = Touch(VQItemType.floor, -0.02f, 0f);
            host.Step(1);
            VQGlbOptions.isGamePause = false;
            // Set after the step, so nothing in that frame can alter the power the case starts
            // from.
            VQGlbOptions.WhirPower = power;

            // The engine calls the controller's hook, then the witness's, for each contact in turn.
            player.SetCollisionInfo(hit);
            witness.See(hit);
            player.SetCollisionInfo(floor);
            witness.See(floor);

            Assert.Equal(cause is not null, VQGlbOptions.isGameOver);
            Assert.Equal(cause, witness.Cause);
            witness.Clear();
            Assert.Null(witness.Cause);
        }
        finally
        {
            VQGlbOptions.Reset();
        }
    }
}
