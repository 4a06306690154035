/*
 * Sends solid contacts and trigger entries through one tag check that ends in the game's death
 * call.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>A surface that kills on contact, whatever the avatar's protection.</summary>
public sealed class OutLine : Box2DEntity, IContactHandler, ITriggerHandler
{
    public void OnContactBegin(Contact contact) => Hit(contact.Other);
    public void OnContactEnd(Contact contact) { }
    public void OnTriggerEnter(Collider other) => Hit(other);
    public void OnTriggerExit(Collider other) { }

    private static void Hit(Collider other)
    {
        // Any tag containing "Player" matches, case-sensitively; without a Game instance the hit
        // is ignored.
        if (other.GameObject.Tag.Contains(MainPlayer.PlayerTag, StringComparison.Ordinal) && Game.HasInstance) Game.Instance.Death();
    }
}
