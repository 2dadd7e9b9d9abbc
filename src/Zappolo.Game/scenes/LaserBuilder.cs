using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the laser that every accepted tap fires: its beam, its effects, and its links to the shake and the lights.</summary>
    public static class LaserBuilder
    {
        public static LaserEntity Build(Transform run, CameraShake shake, PowerOutage outage)
        {
            var laserObject = new GameObject("Laser", run);
            laserObject.transform.localPosition = new Vector3(Scheduler.LASER_X, 0f, 0f);
            LaserEntity laser = laserObject.AddComponent<LaserEntity>();
            laser.shake = shake;
            laser.outage = outage;
            return laser;
        }
    }
}
