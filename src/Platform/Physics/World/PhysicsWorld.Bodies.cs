/*
 * Carries each body through a step: transform to Rigidbody, Rigidbody to solver state, and back.
 * SyncBodies reads the placements, RefreshMass derives centre of mass and inverse inertia from the
 * attached colliders, and ApplyForces fills solverBodies. The two Integrate methods then advance
 * that array by a substep, FinishBodies copies the outcome to the Rigidbody, and WriteBack puts it
 * on the transform. Entry i of solverBodies belongs to bodies[i], so the body list must keep its
 * order from ApplyForces to FinishBodies.
 */
using System.Numerics;

namespace Platform.Physics;

// The bodies' side of a step: read their placements, mass and inertia, forces, integration and write-back.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Needs one slot more than there are bodies: ApplyForces writes an immovable entry at index
    /// bodyCount.
    /// </summary>
    private SolverBody[] solverBodies = new SolverBody[33];

    /// <summary>
    /// Needs dt above zero, since velocities are measured by dividing by it; Step returns early
    /// otherwise.
    /// </summary>
    private void SyncBodies(float dt)
    {
        if (solverBodies.Length < bodyCount + 1)
        {
            Array.Resize(ref solverBodies, (bodyCount * 2) + 1);
        }

        float inv = 1f / dt;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            // Must come before the transform is read, or an interpolated pose would enter the
            // simulation and be noted as the step's start.
            RestoreTruePose(b);
            Transform t = b.Transform;
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            NoteStepStart(b);

            // A dynamic body that code placed somewhere else jumps there: its colliders sweep only from the new place.
            b.Teleported = b.IsDynamic && b.HasStepEnd && (t.LocalPosition != b.StepEndLocalPos || t.LocalRotation != b.StepEndLocalRot);
            // Exact comparison works here because WriteBack stores the pose as the transform
            // returns it, rounding included.
            bool moved = !b.HasWritten || pos != b.WrittenPos || rot != b.WrittenRot;
            if (b.IsDynamic)
            {
                if (moved && b.Sleeping)
                {
                    b.WakeUp();
                }

                b.KinematicVelocity = Vector3.Zero;
                b.KinematicAngular = Vector3.Zero;
                if (!b.HasWritten)
                {
                    b.WrittenPos = pos;
                    b.WrittenRot = rot;
                    b.HasWritten = true;
                }
            }
            else
            {
                if (b.HasWritten)
                {
                    // Velocity is the distance covered since the last step over its length: 0.1
                    // units in 0.02 s gives 5 units per second.
                    b.KinematicVelocity = (pos - b.WrittenPos) * inv;
                    Quaternion dq = rot * Quaternion.Inverse(b.WrittenRot);
                    // q and -q are the same rotation; the one with W at or above zero describes
                    // the shorter way round, so a small turn is not read as nearly a full one.
                    if (dq.W < 0f)
                    {
                        dq = -dq;
                    }

                    // The vector part is axis * sin(angle / 2), about half the angle for small
                    // turns, hence the factor 2. A turn of 0.1 rad in 0.02 s gives about 5 rad/s.
                    b.KinematicAngular = new Vector3(dq.X, dq.Y, dq.Z) * (2f * inv);
                }

                b.WrittenPos = pos;
                b.WrittenRot = rot;
                b.HasWritten = true;
            }

            b.Pos = pos;
            b.Rot = rot;
        }
    }

    /// <summary>
    /// Works in three passes: empty each body's box, grow it by the colliders, then replace it with
    /// the real centre and inverse inertia. Until the last pass both fields hold box corners, not
    /// mass data. It reads the cached Attached, so RefreshAttachments has to run first.
    /// </summary>
    private void RefreshMass()
    {
        massDirty = false;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            // An inverted infinite box: the first point grown into it replaces both corners, and a
            // body without solid colliders stays recognisable by its infinite minimum.
            b.ComLocalAuto = new Vector3(float.PositiveInfinity);
            b.InvInertiaLocal = new Vector3(float.NegativeInfinity);
            // Within a step SyncBodies has already set Pos and Rot; outside one they may be out of
            // date.
            if (!inStep)
            {
                b.Pos = b.Transform.Position;
                b.Rot = b.Transform.Rotation;
            }
        }

        // Gather each body's solid colliders as one box in the body's frame: min in ComLocalAuto, max in InvInertiaLocal.
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            Rigidbody? b = c.Attached;
            if (b == null || c.IsTrigger || b.ListIndex < 0)
            {
                continue;
            }

            ref WorldShape s = ref ShapeOf(c);
            Quaternion toLocal = Quaternion.Inverse(b.Rot);
            if (s.Kind == ShapeKind.Box)
            {
                // The three bits of k pick the sign on each axis: k = 5 (binary 101) is +X, -Y,
                // +Z.
                for (int k = 0; k < 8; k++)
                {
                    Vector3 corner = s.Center
                        + (s.AxisX * ((k & 1) == 0 ? -s.Half.X : s.Half.X))
                        + (s.AxisY * ((k & 2) == 0 ? -s.Half.Y : s.Half.Y))
                        + (s.AxisZ * ((k & 4) == 0 ? -s.Half.Z : s.Half.Z));
                    Grow(b, Vector3.Transform(corner - b.Pos, toLocal), 0f);
                }
            }
            else if (s.Kind == ShapeKind.Mesh)
            {
                // Min and Max are taken as a box along the world axes, so for a turned body the
                // local box can come out larger than the mesh.
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? s.Min.X : s.Max.X, (k & 2) == 0 ? s.Min.Y : s.Max.Y, (k & 4) == 0 ? s.Min.Z : s.Max.Z);
                    Grow(b, Vector3.Transform(corner - b.Pos, toLocal), 0f);
                }
            }
            else
            {
                // The remaining shapes are covered by a sphere around each of the two end points.
                Grow(b, Vector3.Transform(s.P0 - b.Pos, toLocal), s.Radius);
                Grow(b, Vector3.Transform(s.P1 - b.Pos, toLocal), s.Radius);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            Vector3 min = b.ComLocalAuto;
            Vector3 max = b.InvInertiaLocal;
            float m = b.Mass;
            // Testing X is enough, since Grow changes all three components together.
            if (float.IsPositiveInfinity(min.X))
            {
                b.ComLocalAuto = Vector3.Zero;
                // Equal to the inertia of a solid sphere of radius 0.5, 2/5 * m * r * r: a mass of
                // 1 gives 0.1, stored as its inverse 10.
                float solid = 0.4f * m * 0.25f;
                b.InvInertiaLocal = new Vector3(1f / solid);
                continue;
            }

            // The centre of mass is the middle of the joint box; how the colliders fill that box
            // does not count.
            b.ComLocalAuto = (min + max) * 0.5f;
            // The floor on each side keeps a degenerate box from giving zero inertia and so an
            // infinite inverse.
            Vector3 size = Vector3.Max(max - min, new Vector3(0.02f));
            Vector3 sq = size * size;
            // Solid box formula. Sides 2, 1, 1 and mass 12 give inertia (2, 5, 5), stored as (0.5,
            // 0.2, 0.2).
            Vector3 inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (m / 12f);
            b.InvInertiaLocal = new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z);
        }
    }

    private static void Grow(Rigidbody b, Vector3 p, float r)
    {
        b.ComLocalAuto = Vector3.Min(b.ComLocalAuto, p - new Vector3(r));
        b.InvInertiaLocal = Vector3.Max(b.InvInertiaLocal, p + new Vector3(r));
    }

    /// <summary>
    /// Rewrites the solver entry of each body, sleeping and kinematic ones included, and uses up
    /// the forces gathered since the last step.
    /// </summary>
    private void ApplyForces(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            ref SolverBody sb = ref solverBodies[i];
            Vector3 comLocal = b.ComIsUser ? b.ComLocalUser : b.ComLocalAuto;
            b.Com = b.Pos + Vector3.Transform(comLocal, b.Rot);
            b.Simulated = b.IsDynamic && !b.Sleeping;
            sb.Com = b.Com;
            sb.Moved = Vector3.Zero;
            sb.Turned = false;
            sb.Rot = b.Rot;
            sb.StartRot = b.Rot;
            sb.Acc = Vector3.Zero;
            sb.AngularAcc = Vector3.Zero;
            sb.Moves = false;
            // Zero inverse mass and inertia keep impulses from changing this body, while its
            // measured velocity still counts in contacts. Carried makes IntegratePositions move it
            // along.
            if (!b.IsDynamic)
            {
                sb.V = b.KinematicVelocity;
                sb.W = b.KinematicAngular;
                sb.InvMass = Vector3.Zero;
                sb.InvI = default;
                sb.Carried = sb.V != Vector3.Zero || sb.W != Vector3.Zero;
                b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
                continue;
            }

            RigidbodyConstraints fixedAxes = b.Constraints;
            float im = 1f / b.Mass;
            sb.InvMass = b.ApplyLinear(new Vector3(im));
            sb.InvI = Mat3.Rotated(b.Rot, b.InvInertiaLocal);
            if ((fixedAxes & RigidbodyConstraints.FreezeRotation) != 0)
            {
                // Both passes are needed: ApplyAngular works on the components inside each vector,
                // while the lines after it blank the whole vector of a frozen axis.
                sb.InvI.R0 = b.ApplyAngular(sb.InvI.R0);
                sb.InvI.R1 = b.ApplyAngular(sb.InvI.R1);
                sb.InvI.R2 = b.ApplyAngular(sb.InvI.R2);
                sb.InvI.R0 = (fixedAxes & RigidbodyConstraints.FreezeRotationX) != 0 ? Vector3.Zero : sb.InvI.R0;
                sb.InvI.R1 = (fixedAxes & RigidbodyConstraints.FreezeRotationY) != 0 ? Vector3.Zero : sb.InvI.R1;
                sb.InvI.R2 = (fixedAxes & RigidbodyConstraints.FreezeRotationZ) != 0 ? Vector3.Zero : sb.InvI.R2;
            }

            sb.Carried = false;
            // Acceleration and gravity act regardless of mass; only Force is scaled by the inverse
            // mass.
            Vector3 acc = b.Acceleration + (b.Force * im);
            if (b.UseGravity)
            {
                acc += g;
            }

            // Gravity and forces act through the step's substeps, so a woken sleeper gets them too.
            sb.Acc = b.ApplyLinear(acc);
            sb.AngularAcc = b.ApplyAngular(b.AngularAcceleration + sb.InvI.Times(b.Torque));
            b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
            // The accelerations above stay filled in, but with Moves false IntegrateVelocities
            // passes over them.
            if (b.Sleeping)
            {
                sb.V = Vector3.Zero;
                sb.W = Vector3.Zero;
                continue;
            }

            sb.Moves = true;
            Vector3 v = b.VelocityRef;
            Vector3 w = b.AngularVelocityRef;
            // Damping is applied once per step. The clamp stops strong drag from reversing the
            // motion: drag 60 at 0.02 s would give a factor of -0.2.
            v *= MathF.Max(0f, 1f - (b.Drag * dt));
            w *= MathF.Max(0f, 1f - (b.AngularDrag * dt));
            sb.V = b.ApplyLinear(v);
            sb.W = b.ApplyAngular(w);
        }

        // The extra entry after the last body: no velocity and no inverse mass. Its rotations are
        // set because a default quaternion is all zeros, which is not a rotation.
        ref SolverBody none = ref solverBodies[bodyCount];
        none = default;
        none.Rot = Quaternion.Identity;
        none.StartRot = Quaternion.Identity;
    }

    // The substeps moved the bodies; what they end the step with becomes theirs.
    private void FinishBodies(float dt)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.Simulated)
            {
                continue;
            }

            ref SolverBody sb = ref solverBodies[i];
            Vector3 v = b.ApplyLinear(sb.V);
            Vector3 w = b.ApplyAngular(sb.W);
            Vector3 com = sb.Com + sb.Moved;
            Quaternion rot = sb.Rot;
            // One NaN or infinity makes the whole sum non-finite, so two tests cover all the
            // components.
            if (!float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z) || !float.IsFinite(com.X + com.Y + com.Z + rot.X + rot.Y + rot.Z + rot.W))
            {
                // A blow-up stops the body where the step found it.
                v = Vector3.Zero;
                w = Vector3.Zero;
                com = sb.Com;
                rot = sb.StartRot;
            }

            b.VelocityRef = v;
            b.AngularVelocityRef = w;
            b.Com = com;
            b.Rot = rot;
            Vector3 comLocal = b.ComIsUser ? b.ComLocalUser : b.ComLocalAuto;
            // The solver turns bodies about their centre of mass, so the transform's position is
            // worked back from it, the reverse of the sum in ApplyForces.
            b.Pos = b.Com - Vector3.Transform(comLocal, b.Rot);

            // Both speeds must be below their limits, which are squared to match; a single faster
            // step starts the count again.
            if (v.LengthSquared() < SleepLinear2 && w.LengthSquared() < SleepAngular2)
            {
                b.SleepTimer += dt;
            }
            else
            {
                b.SleepTimer = 0f;
            }
        }
    }

    // One substep's forces, then its move; kinematic bodies move too, so contacts with them see where they are.
    private void IntegrateVelocities(float h)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            ref SolverBody sb = ref solverBodies[i];
            if (sb.Moves)
            {
                sb.V += sb.Acc * h;
                sb.W += sb.AngularAcc * h;
            }
        }
    }

    private void IntegratePositions(float h)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            ref SolverBody sb = ref solverBodies[i];
            if (!sb.Moves && !sb.Carried)
            {
                continue;
            }

            if (sb.Moves)
            {
                float max = bodies[i].MaxAngularVelocity;
                float wl = sb.W.Length();
                if (wl > max)
                {
                    // Scales the whole vector, so the spin slows to the limit but keeps its axis.
                    // Carried bodies are not limited.
                    sb.W *= max / wl;
                }
            }

            // Com itself stays at the step's start, which FinishBodies falls back on after a
            // blow-up.
            sb.Moved += sb.V * h;
            if (sb.W != Vector3.Zero)
            {
                Quaternion q = sb.Rot;
                // First-order step of the rotation, q + h/2 * w * q. It lengthens the quaternion
                // slightly, so it is normalised afterwards.
                q += new Quaternion(sb.W.X, sb.W.Y, sb.W.Z, 0f) * q * (0.5f * h);
                sb.Rot = Quaternion.Normalize(q);
                // The turn since the start of the step, not of this substep. ApplyForces resets
                // Turned but not this matrix, so it is current only while Turned is true.
                sb.TurnMatrix = Mat3.Rotation(sb.Rot * Quaternion.Inverse(sb.StartRot));
                sb.Turned = true;
            }
        }
    }

    /// <summary>
    /// Relies on the parent-first order from RefreshAttachments: a child set before its parent
    /// would be dragged along when the parent moves.
    /// </summary>
    private void WriteBack()
    {
        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.Simulated)
            {
                continue;
            }

            Transform t = b.Transform;
            t.Position = b.Pos;
            t.Rotation = b.Rot;
            // Read back rather than copied from Pos, because the transform may round; otherwise
            // the next SyncBodies could take the difference for a move by code.
            b.WrittenPos = t.Position;
            b.WrittenRot = t.Rotation;
            NoteWritten(b);
        }
    }
}
