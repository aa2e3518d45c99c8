using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

// Sight, hearing and the search for an opponent.
public partial class AI
{
    Transform? LeanTransform => playerMover != null && playerMover.leanObj != null ? playerMover.leanObj.Transform : null;

    bool TargetIsPlayer => target != null && playerTransform != null && target == playerTransform;

    bool TargetIsLean
    {
        get
        {
            var lean = LeanTransform;
            return target != null && lean != null && target == lean;
        }
    }

    /// <summary>Where the player is aimed at: a quarter of the capsule above its position.</summary>
    Vector3 PlayerAimPoint => playerTransform != null ? playerTransform.Position + VMath.Up * PlayerAimHeight : Vector3.Zero;

    /// <summary>Whether the target is the player or the player's lean object.</summary>
    public bool TargetsPlayer => TargetIsPlayer || TargetIsLean;

    /// <summary>
    /// One sight and hearing test: hears the player's loud shots, switches between the player and its lean object,
    /// and casts one all-hits ray at the target's aim point. Writes <see cref="targetVisible"/>, and tells the
    /// rifle, whose aim settles while the same target stays in sight.
    /// </summary>
    public void CanSeeTarget()
    {
        LookForTarget();
        if (npcWeapon != null) npcWeapon.TrackSight(TargetsPlayer ? playerTransform : target, targetVisible);
    }

    void LookForTarget()
    {
        float now = Time.GameTime;
        if (now < spawnTime + 1f) return; // blind for the first second

        if ((TargetAIComponent != null && !TargetAIComponent.Enabled) || (target != null && !target.GameObject.ActiveInHierarchy))
        {
            bool wasSoldier = TargetAIComponent != null;
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            if (huntPlayer && wasSoldier) TargetHuntQuarry(); // a fallen companion: on to the next quarry
            return;
        }

        var eye = myTransform != null ? myTransform.Position + upVec * eyeHeight : EyePosition;
        var mover = playerMover;
        if ((factionNum != 1 || playerAttacked) && mover != null && mover.capsule != null && playerTransform != null)
        {
            float d = Vector3.Distance(eye, PlayerAimPoint);
            if (!heardPlayer && !huntPlayer && now > mover.dropTime + 2.5f && d < listenRange
                && (target == null || TargetIsPlayer || TargetIsLean))
            {
                var weapon = weaponSwitcher != null ? weaponSwitcher.CurrentWeaponComponent : null;
                if (weapon != null)
                {
                    playerWeapon = weapon;
                    if (now < weapon.shootStartTime + 2f && !weapon.silentShots)
                    {
                        if (TargetIsLean)
                        {
                            targetEyeHeight = 0f;
                            pursueTarget = true;
                        }
                        else TargetPlayer();
                        timeout = now + 6f;
                        heardPlayer = true;
                        return;
                    }
                }
            }
            if (huntPlayer && TargetAIComponent == null) TargetPlayer();
            if (d < attackRangeAmt)
            {
                float lean = MathF.Abs(mover.leanAmt);
                var leanT = LeanTransform;
                if (d > 2f && lean > 0.1f && TargetIsPlayer && leanT != null && (now < attackedTime + 6f || heardPlayer))
                {
                    target = leanT;
                    targetEyeHeight = 0f;
                }
                if ((d < 2f || lean < 0.1f) && TargetIsLean) TargetPlayer();
            }
        }

        bool player = TargetIsPlayer, leanTarget = TargetIsLean;
        if (target == null || !(player || leanTarget || (TargetAIComponent != null && TargetAIComponent.Enabled)))
        {
            targetVisible = false;
            return;
        }

        targetPos = target.Position + target.Up * targetEyeHeight;
        var to = targetPos - eye;
        targetDistance = to.Length();
        targetDirection = targetDistance > 0.00001f ? to / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        // nearest first: a wall in front of the target hides it, whatever order the query found them in
        Physics.RaycastAllSorted(eye, targetDirection, hits, targetDistance, searchMask, QueryTriggers.Ignore);
        sightBlocked = false;

        if (!huntPlayer && timeout < now && now > attackedTime + 6f && player && !heardPlayer
            && !(mover != null && mover.sprintActive)
            && Vector3.Dot(targetDirection, Transform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            hits.Clear();
            return;
        }
        playerIsBehind = false;

        var capsule = mover != null ? mover.capsule : null;
        var leanCol = mover != null ? mover.leanCol : null;
        bool blocked = false;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var t = hit.Transform;
            bool onTarget = t == target || t.IsChildOf(target);
            bool onSelf = t == Transform || t.IsChildOf(Transform);
            if (!onTarget && !onSelf)
            {
                blocked = true;
                break;
            }
            if (factionNum == 1 && !playerAttacked
                && ((capsule != null && ReferenceEquals(hit.Collider, capsule)) || (leanCol != null && ReferenceEquals(hit.Collider, leanCol))))
            {
                blocked = true;
                break;
            }
            if (onTarget)
            {
                attackHit = hit;
                break;
            }
        }
        hits.Clear();

        if (!blocked)
        {
            pursueTarget = leanTarget;
            targetVisible = true;
            return;
        }

        sightBlocked = true;
        var other = TargetAIComponent;
        if (other != null && !huntPlayer && other.attackTime > now
            && Vector3.Distance(Transform.Position, target.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    /// <summary>Asks the registry for the nearest opponent (or the player) within the range in force.</summary>
    void FindTarget()
    {
        if (soldierRegistry == null) return;
        TakeTarget(soldierRegistry.FindClosestTarget(GameObject, this, Transform.Position, attackRangeAmt, factionNum));
    }

    /// <summary>Runs after a lost target; <paramref name="position"/> is not used (the target's own position is).</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        bool playerSide = TargetIsPlayer || TargetIsLean;
        if (!playerSide && (TargetAIComponent == null || !TargetAIComponent.Enabled))
        {
            timeout = 0f;
            damaged = false;
            return;
        }
        if (huntPlayer || target == null) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }

    /// <summary>
    /// The pacing flag: the first call of a soldier's life sets it (passes every frame), the next clears it.
    /// </summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    /// <summary>The range in force (six times as far for 6 s after a hit) and the player's capsule kept off the soldier.</summary>
    void UpdateRangeAndCollisions()
    {
        float now = Time.GameTime;
        attackRangeAmt = now < attackedTime + 6f ? attackRange * 6f : attackRange;
        if (playerObj != null && playerObj.ActiveInHierarchy && !collisionState && playerMover != null && playerMover.capsule != null)
        {
            var capsule = playerMover.capsule;
            for (int i = 0; i < colliders.Length; i++)
                if (colliders[i] != null) Physics.IgnoreCollision(colliders[i], capsule, true);
            collisionState = true;
        }
    }

    /// <summary>Whether the last sight test found the line blocked.</summary>
    public bool SightBlocked => sightBlocked;

    /// <summary>Whether the soldier is aiming at the player's lean object.</summary>
    public bool PursuesLean => pursueTarget;
}
