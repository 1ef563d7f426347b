namespace Spindrop.Game;

/// <summary>
/// A projectile's companion: when it hits another item, that item reacts as if the whirl had touched it (glass
/// loses health and may break), without booking the item's rewards. Towers and the finish are never affected.
/// </summary>
public class VQ_ItemBullet : Component
{
    // The hit sound plays once, at the projectile's first contact of any kind.
    private bool _sounded;

    protected override void Start()
    {
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!_sounded)
        {
            _sounded = true;
            if (VQGlbOptions.isAudioPlay && GetComponent<AudioSource>() is { Clip: { } clip } source)
                source.PlayOneShot(clip, VQGlbOptions.EffectsGain);
        }
        SetCollisionInfo(contact);
    }

    protected override void OnContactContinue(Contact contact) => SetCollisionInfo(contact);

    /// <summary>Lets the item this contact's first point touches react to the hit.</summary>
    public void SetCollisionInfo(Contact collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (HitItem(collision) is { } item)
            item.DoCollision(collision, collision.Points[0].Point);
    }

    /// <summary>
    /// The item a projectile's contact may affect: the one on the first contact point's other collider, unless it
    /// is a tower (projectiles never harm towers) or the finish (a stray bullet must not win the level).
    /// </summary>
    public static VQ_Item? HitItem(Contact collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (collision.Points.Count == 0)
            return null;
        var item = collision.Points[0].OtherCollider.SceneObject.GetComponent<VQ_Item>();
        if (item is null || item.bonusType == VQBonusType.Tower || item.itemType == VQItemType.finish)
            return null;
        return item;
    }
}
