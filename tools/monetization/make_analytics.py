#!/usr/bin/env python3
"""The main scene's analytics object, for tools/main/make_main.py.

The tracker hands level starts and finishes to the two level back-ends on the same object (the event log and game
analytics); the event log also reports the hub's tracking events, the attribution back-end purchase revenue. The
economy event and the tracking authorization sit beside them.
"""


def analytics_object():
    here = "Analytics"
    return {
        "name": here,
        "components": [
            {"$type": "AnalyticsTracker", "_analytics": [
                {"ref": ".", "component": "EventLogAnalyticsIntegration"},
                {"ref": ".", "component": "ProgressionAnalyticsIntegration"},
            ]},
            {"$type": "EventLogAnalyticsIntegration"},
            {"$type": "ProgressionAnalyticsIntegration"},
            {"$type": "AttributionAnalyticsIntegration"},
            {"$type": "EconomyEventTracker", "_petConfigList": "configs/pets/_PetConfigList.asset.json"},
            {"$type": "AttributionATT"},
        ],
    }
