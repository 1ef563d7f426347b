using Spindrop.Game;

namespace Spindrop.Autopilot;

/// <summary>
/// Rides on the whirl beside its controller and hears each contact just after the controller has booked it, so
/// the first contact after which the game is over is the one whose drain took the power below zero: a bullet's
/// hit, or a floor, wall, tower or tornado.
/// </summary>
internal sealed class LossWitness : Component
{
    /// <summary>"shot" or "power" once a contact has ended the game; null while it goes on (or it ended otherwise).</summary>
    public string? Cause { get; private set; }

    /// <summary>Forgets the last end, for the run that a continue starts.</summary>
    public void Clear() => Cause = null;

    protected override void OnContactBegin(Contact contact) => See(contact);

    protected override void OnContactContinue(Contact contact) => See(contact);

    internal void See(Contact contact)
    {
        if (Cause is not null || !VQGlbOptions.isGameOver || contact.Points.Count == 0)
            return;
        var item = contact.Points[0].OtherCollider.SceneObject.GetComponent<VQ_Item>();
        Cause = item?.itemType == VQItemType.bullet ? "shot" : "power";
    }
}
