/*
 * Member names are matched against the upper-cased store text in CrossPlatformManager, so renaming
 * one stops its store from being recognised.
 */
namespace Bluelight.Game.Services.Rating;

/// <summary>The smaller store behind the distribution portal.</summary>
public enum UDPStore
{
    UNKNOWN = 0,
    UDPSANDBOX = 1,
    SAMSUNGGALAXYSTORE = 2,
    QOOAPP = 3,
    ONESTORE = 4,
    APPTUTTI = 5,
    HTC = 6,
    XIAOMI = 7,
    XIAOMISTORE = 8,
    XIAOMISTORECN = 9,
    HUAWEI = 10,
    TPAY = 11,
    UPTODOWN = 12,
    LEGIONREALM = 13,
    SHAREIT = 14,
    JIOGAMESSTORE = 15,
    JIO = 16,
}
