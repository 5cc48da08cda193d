using System.Numerics;
using HushHouse.Game.Core;
using HushHouse.Game.Player;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The resident getting hold of the player, run as the second step of its frame (after perception):
/// it grabs a player it sees on the ground within reach, turns itself, the player and the player's view
/// toward each other, and strikes, which hands over to the session's death sequence. It also pulls a player
/// out of the hiding place it saw them get into: from under a bed by its pull-out, from a chest by throwing
/// the lid open and grabbing.
///
/// Stages (<see cref="Enemy.catchPlayerState"/>): 0 none, 1 turning, 2 blow under way, 3 waited in front of the
/// hiding place with the player still inside, 4 pulling the player out from under a bed. Stages 2 and 4 last
/// until the respawn resets the resident.
/// </summary>
internal sealed class EnemyCatch(Enemy enemy)
{
    public const int None = 0;
    public const int Turning = 1;
    public const int Striking = 2;
    public const int AtHidingPlace = 3;
    public const int PullingOut = 4;

    /// <summary>The blow falls once the view is this close to looking at the resident's head, degrees.</summary>
    public const float BlowAngle = 4f;

    public void CatchingPlayer()
    {
        var player = enemy.player;
        if (player is null || player.IsDestroyed) return;
        switch (enemy.catchPlayerState)
        {
            case AtHidingPlace:
                FromHidingPlace(player);
                return;                     // a chest's grab turns from the next frame on
            case None:
                TryGrab(player);
                break;
        }
        if (enemy.catchPlayerState == Turning) TurnAndStrike(player);
    }

    /// <summary>The blow lands (an event of the blow and pull-out animations): its sound, and blood on the screen.</summary>
    public void PlayAnimationSound()
    {
        if (enemy.hitSound is { } hit) enemy.Engine.Audio.PlayClipAtPoint(hit, enemy.Transform.Position);
        enemy.player?.gameControll?.ScreenBlood(0);
    }

    private void TryGrab(PlayerController player)
    {
        if (!enemy.seePlayer || !player.canBeCatchen) return;
        if (Vector3.Distance(enemy.Transform.Position, player.Transform.Position) > enemy.catchDistance) return;
        Grab(player);
    }

    private void Grab(PlayerController player)
    {
        if (enemy.catchSound is { } sound) enemy.Engine.Audio.PlayClipAtPoint(sound, enemy.Transform.Position);
        player.CatchPlayer(1, "");
        enemy.catchPlayerState = Turning;
        if (enemy.agent is { IsDestroyed: false } agent) agent.Enabled = false;
    }

    /// <summary>One frame of the turn; the blow when the view has come round to the head.</summary>
    private void TurnAndStrike(PlayerController player)
    {
        var step = enemy.playerLookSpeed * enemy.Time.DeltaTime;
        var view = player.cameraTransform ?? player.Transform;
        var body = player.Transform;
        var self = enemy.Transform;

        var toHead = HeadPosition() - view.Position;
        var lookAtHead = CatchTurn.Look(toHead, view.Rotation);
        view.Rotation = CatchTurn.Step(view.Rotation, lookAtHead, step);

        var f = CatchTurn.Flat(self.Position, body.Position);
        self.Rotation = CatchTurn.Step(self.Rotation, CatchTurn.Look(f, self.Rotation), step);
        body.Rotation = CatchTurn.Step(body.Rotation, CatchTurn.Look(-f, body.Rotation), step);

        if (CatchTurn.Angle(view.Rotation, lookAtHead) > BlowAngle) return;

        self.Rotation = CatchTurn.Look(f, self.Rotation);
        body.Rotation = CatchTurn.Look(-f, body.Rotation);
        view.Rotation = CatchTurn.Look(HeadPosition() - view.Position, view.Rotation);
        enemy.animator?.SetInteger(Enemy.HitIdParameter, 0);
        enemy.animator?.SetTrigger(Enemy.HitPlayerParameter);
        enemy.catchPlayerState = Striking;
        player.CatchPlayer(2, "");
    }

    /// <summary>The wait in front of the hiding place ran out: pull the player out, or give up if they have gone.</summary>
    private void FromHidingPlace(PlayerController player)
    {
        enemy.StopEnemySequences();
        var place = enemy.playerHidePlace;
        if (place is null || player.hidePlace != place)
        {
            if (enemy.agent is { IsDestroyed: false } agent) agent.Enabled = true;
            enemy.catchPlayerState = None;
            enemy.playerHidePlace = null;
            return;
        }

        if (place.hidePlaceType == HidePlaceType.bed)
        {
            if (enemy.GetComponent<IKControl>() is { } ik) ik.ikActive = true;
            var self = enemy.Transform;
            if (place.enemyPosition is { } spot)
            {
                self.Position = spot.Position;
                self.Rotation = spot.Rotation;
            }
            var g = CatchTurn.Flat(self.Position, player.Transform.Position);
            var facing = CatchTurn.Look(-g, player.Transform.Rotation);
            player.Transform.Rotation = facing;
            if (player.cameraTransform is { } view) view.Rotation = facing;
            enemy.animator?.SetInteger(Enemy.HitIdParameter, place.enemyAnimationState);
            enemy.animator?.SetTrigger(Enemy.HitPlayerParameter);
            player.CatchPlayer(3, place.cameraAnimationName);
            enemy.catchPlayerState = PullingOut;
            return;
        }

        Grab(player);
        place.hidePlaceAnimation?.Play(place.hidePlaceUnhideAnimationName);
    }

    private Vector3 HeadPosition() => (enemy.head ?? enemy.Transform).Position;
}
