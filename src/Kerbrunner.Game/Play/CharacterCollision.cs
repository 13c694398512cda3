using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Play;

/// <summary>On the level's passenger: reaching the taxi's "Car Door" trigger starts the boarding.</summary>
public sealed class CharacterCollision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != Tags.CarDoor)
        {
            return;
        }

        other.SceneObject.SetActive(false);
        GameManager.Live?.characterInteractWithCarDoorFunction();
    }
}
